namespace Engine;

/// <summary>
/// A piece of behaviour or data attached to one scene object. Components are made with a parameterless
/// constructor (so template copies can build each one anew) and are bound to their object right after, so the
/// constructor must not touch <see cref="SceneObject"/>, <see cref="Transform"/> or <see cref="World"/>.
/// </summary>
/// <remarks>
/// <para>The hooks of one component run in this order, each on the thread that drives the world (the world is
/// single-threaded; no hook runs concurrently with another):</para>
/// <list type="number">
/// <item><description><see cref="OnCopiedFrom"/>: only on a copy, after its fields were copied, before it is
/// placed in a scene.</description></item>
/// <item><description><see cref="OnCreate"/>: once, the first time the object is active in the hierarchy (and,
/// for a behaviour, whatever its enabled flag).</description></item>
/// <item><description><see cref="OnEnable"/> and <see cref="OnDisable"/>: in pairs, each time the component
/// becomes active-and-enabled or stops being so.</description></item>
/// <item><description>For behaviours, <see cref="Behaviour.OnStart"/> and the frame hooks (see
/// <see cref="World.RunFrame"/>).</description></item>
/// <item><description><see cref="OnDestroy"/>: once, when a destruction requested with
/// <see cref="World.Destroy(Component)"/> or <see cref="World.Destroy(SceneObject)"/> takes effect at the end of
/// the frame, and only when <see cref="OnCreate"/> ran.</description></item>
/// </list>
/// <para><see cref="OnHierarchyChanged"/> and <see cref="OnApplicationQuit"/> come at any point in between.
/// Templates (<see cref="World.CreateTemplate"/>) are never active, so none of the hooks runs on a template's
/// components except <see cref="OnCopiedFrom"/> on their copies.</para>
/// <para>An exception thrown by any hook is caught, logged with the hook's and the object's names on
/// <see cref="World.Log"/>, and the world goes on with the next component: one faulty component cannot stop the
/// frame.</para>
/// </remarks>
public abstract class Component : EngineObject
{
    private SceneObject? sceneObject;

    // The object's transform, kept here as well: reading it is the commonest thing components do (drawing reads
    // it for every renderer every frame), and this saves a hop through the object's memory each time.
    private Transform? transform;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("Component is not attached.");

    internal SceneObject? SceneObjectOrNull => sceneObject;

    public Transform Transform => transform ?? throw new InvalidOperationException("Component is not attached.");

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

    internal void Bind(SceneObject owner)
    {
        sceneObject = owner;
        transform = owner.Transform;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Runs once, the first time the component's object is active in the hierarchy.</summary>
    /// <remarks>
    /// <para>When: inside the call that made the object active: at once in
    /// <see cref="SceneObject.AddComponent{T}"/> on an active object, in <see cref="World.Instantiate(SceneObject, Transform?, bool)"/>
    /// for an active copy, in <see cref="SceneObject.SetActive"/> or a re-parenting that activates the object, in
    /// <see cref="World.CreateObject"/> for a new object. It runs for a disabled behaviour too.</para>
    /// <para>Already set: <see cref="SceneObject"/>, <see cref="Transform"/> (parent and placement included),
    /// <see cref="World"/> and every designer field (for a copy, already remapped to the copy's own objects).
    /// <see cref="IsCreated"/> is already true. The object's other components exist but those after this one in
    /// the list have not had their own <see cref="OnCreate"/> yet.</para>
    /// <para>Children: a subtree that comes on is marked active as a whole before the first of its creation hooks
    /// runs, so while a parent's components run this hook its switched-on children already count as active
    /// (<see cref="SceneObject.ActiveInHierarchy"/> is true on them) and lookups of active children find them,
    /// although the children's own hooks have not run yet (they follow, parents before children, in sibling
    /// order). A child switched off in the tree stays out. A copy made with <c>active: false</c> runs no hook
    /// until it is switched on.</para>
    /// <para>May: add components and objects (their own hooks run inside that call), start routines (on a behaviour
    /// that is enabled), request destruction (it takes effect at the end of the frame), or deactivate the object:
    /// the components after this one are then not created until the object is active again.</para>
    /// </remarks>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>
    /// Whether this component's object, destroyed now, may come back as a new copy of its template (see
    /// <see cref="World.InstantiateRecycled"/>): false while something the component knows of still holds it and
    /// would act on it.
    /// </summary>
    protected internal virtual bool MayBeRecycled => true;

    /// <summary>Runs each time the component becomes active-and-enabled.</summary>
    /// <remarks>
    /// <para>When: right after <see cref="OnCreate"/> the first time, then whenever the object becomes active in
    /// the hierarchy again or (for a behaviour) <see cref="Behaviour.Enabled"/> turns true on an active object.
    /// Like <see cref="OnCreate"/> it runs inside the call that caused it, never deferred to the next frame.</para>
    /// <para>Already set: <see cref="IsEnabledAndActive"/> is true and a behaviour is already in the frame hook
    /// lists, but its <see cref="Behaviour.OnStart"/> has not run yet the first time (it is queued for the next
    /// frame or fixed step). Children count as inactive in the same way as in <see cref="OnCreate"/>.</para>
    /// <para>May: what <see cref="OnCreate"/> may. Disabling the component or its object from here runs
    /// <see cref="OnDisable"/> at once after this hook.</para>
    /// </remarks>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Runs each time the component stops being active-and-enabled, paired with an earlier <see cref="OnEnable"/>.</summary>
    /// <remarks>
    /// <para>When: inside the call that deactivates the object or an ancestor, that sets
    /// <see cref="Behaviour.Enabled"/> to false, or at the end of the frame just before <see cref="OnDestroy"/>.</para>
    /// <para>Already set: <see cref="IsEnabledAndActive"/> is false and a behaviour is out of the frame hook lists.
    /// When the object itself went inactive, the routines of its behaviours are stopped right after this hook;
    /// when only the behaviour was disabled they go on.</para>
    /// <para>May: read and write state, request destruction. Re-enabling the component from here is allowed and
    /// runs <see cref="OnEnable"/> again at once.</para>
    /// </remarks>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Runs once when the component's destruction takes effect.</summary>
    /// <remarks>
    /// <para>When: at the end of the frame (after drawing and the end-of-frame routines, see
    /// <see cref="World.RunFrame"/>), for a component destroyed on its own or with its object or an ancestor.
    /// Never for a component whose <see cref="OnCreate"/> did not run (an object that was never active).</para>
    /// <para>Already set: <see cref="OnDisable"/> has run and the routines of a behaviour are stopped. When a
    /// whole object goes, the hooks run over its subtree parent first while the hierarchy is still intact, so
    /// parent, children and siblings can still be reached; <see cref="EngineObject.IsDestroyed"/> turns true only
    /// after the whole subtree's hooks ran.</para>
    /// <para>May: release what the component holds, detach or destroy other objects (a destruction requested here
    /// is processed in the same end-of-frame pass), write to the log. New objects made here are placed and
    /// active as usual.</para>
    /// </remarks>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Runs once when the application quits, before the last frame's objects are torn down.</summary>
    /// <remarks>Runs inside <see cref="World.Quit"/> on every component whose <see cref="OnCreate"/> ran,
    /// inactive ones included. Objects are still all there; the world stops running frames afterwards.</remarks>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Called on the copy after its designer fields were copied from <paramref name="source"/> and references
    /// remapped; components with state that reflection cannot copy (engine components) finish the copy here.
    /// </summary>
    /// <remarks>Runs while the copy tree is being built, before the copy is placed in a scene and before any
    /// other hook of the copy: the copy is not active, and objects of the copy that come later in the tree may
    /// still be empty. Copy state only; leave lookups and side effects to <see cref="OnCreate"/>.</remarks>
    protected internal virtual void OnCopiedFrom(Component source, CopyContext context)
    {
    }

    /// <summary>Called when the object's parent changed (re-parenting, or an ancestor moved elsewhere).</summary>
    /// <remarks>Runs inside <see cref="Transform.SetParent"/> on every component of the moved subtree, created or
    /// not, after the new parent is set and after the enable or disable hooks that the move caused (so
    /// <see cref="SceneObject.ActiveInHierarchy"/> already tells the new state). Copies placed by
    /// <see cref="World.Instantiate(SceneObject, Transform?, bool)"/> do not hear it: they were never anywhere else.</remarks>
    protected internal virtual void OnHierarchyChanged()
    {
    }
}
