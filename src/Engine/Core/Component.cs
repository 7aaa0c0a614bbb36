namespace Engine;

/// <summary>
/// A piece of behaviour or data attached to one scene object. Components are made with a parameterless
/// constructor (so template copies can build each one anew) and are bound to their object right after.
/// Lifecycle hooks run in this order: <see cref="OnCreate"/> once (when the object is first active),
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> as it becomes active-and-enabled or stops being so,
/// <see cref="OnDestroy"/> when the destruction takes effect at the end of a frame.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? sceneObject;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("Component is not attached.");

    internal SceneObject? SceneObjectOrNull => sceneObject;

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public override string Name
    {
        get => sceneObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>Whether the creation hook has run.</summary>
    public bool IsCreated { get; internal set; }

    /// <summary>Whether the enable hook has run without a matching disable.</summary>
    public bool IsEnabledAndActive { get; internal set; }

    /// <summary>Behaviours can be switched off; other components count as always enabled.</summary>
    public virtual bool EnabledForHooks => true;

    internal void Bind(SceneObject owner) => sceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Runs once, when the object is first active (at once for an active copy or a new component).</summary>
    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Runs once when the application quits, before the last frame's objects are torn down.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Called on the copy after its designer fields were copied from <paramref name="source"/> and references
    /// remapped; components with state that reflection cannot copy (engine components) finish the copy here.
    /// </summary>
    protected internal virtual void OnCopiedFrom(Component source, CopyContext context)
    {
    }

    /// <summary>Called when the object's parent changed (re-parenting, or an ancestor moved elsewhere).</summary>
    protected internal virtual void OnHierarchyChanged()
    {
    }
}
