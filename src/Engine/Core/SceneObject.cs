namespace Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform and a list of components.
/// Templates are scene objects outside every loaded scene: their hooks never run and they are never
/// active in the hierarchy; copies of them are made with <see cref="World.Instantiate(SceneObject, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?, bool)"/>.
/// </summary>
public sealed class SceneObject : EngineObject, IRegistrySlot
{
    private readonly List<Component> components;
    private string name;
    private int layer;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private Scene? scene;
    private string tag = DefaultTag;

    /// <param name="componentCapacity">Room for components (the transform included) before the list grows.</param>
    /// <param name="childCapacity">Room for children before the transform's list grows.</param>
    internal SceneObject(World world, string name, bool isTemplate, int componentCapacity = 4, int childCapacity = 0)
    {
        World = world;
        this.name = name;
        IsTemplate = isTemplate;
        components = new List<Component>(componentCapacity);
        Transform = new Transform(childCapacity);
        Transform.Bind(this);
        components.Add(Transform);
    }

    public World World { get; }

    public Transform Transform { get; }

    public override string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>The tag of an object that was never given one.</summary>
    public const string DefaultTag = "Untagged";

    /// <summary>One tag per object; <see cref="DefaultTag"/> unless set (null sets it back).</summary>
    public string Tag
    {
        get => tag;
        set
        {
            value ??= DefaultTag;
            if (value == tag)
            {
                return;
            }

            World.Tags.Retag(this, tag, value);
            tag = value;
        }
    }

    /// <summary>This object's place in the world's list of objects with its tag, or -1.</summary>
    internal int TagSlot = -1;

    /// <summary>Whether this object, once destroyed, may serve a later copy (made by <see cref="World.InstantiateRecycled"/>).</summary>
    internal bool Recyclable;

    /// <summary>
    /// How many times this object came back from destruction as a new copy of its template (0 for a new object).
    /// A reference kept across the object's destruction names the same life only while this is unchanged.
    /// </summary>
    public int Incarnation { get; private set; }

    /// <summary>Makes a destroyed, parentless object what a new copy of <paramref name="template"/> is before its components are set.</summary>
    internal void ResetForRecycle(SceneObject template)
    {
        IsDestroyed = false;
        IsDestroyPending = false;
        Incarnation++;
        name = template.Name;
        scene = null;
        activeInHierarchy = false;
        ActivationPending = false;
        HideFlags = default;
        TagSlot = -1;
        tag = DefaultTag;
        Tag = template.Tag;
        layer = template.Layer;
        activeSelf = template.ActiveSelf;
    }

    int IRegistrySlot.RegistrySlot
    {
        get => TagSlot;
        set => TagSlot = value;
    }

    /// <summary>Layer 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(value, Layers.Count);
            if (layer == value)
            {
                return;
            }

            layer = value;
            World.NotifyLayerChanged(this);
        }
    }

    /// <summary>Editor-only visibility; no effect at run time.</summary>
    public HideFlags HideFlags { get; set; }

    /// <summary>True for templates and for objects built under a template.</summary>
    public bool IsTemplate { get; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>The loaded scene the object belongs to; null for templates and destroyed objects.</summary>
    public Scene? Scene
    {
        get
        {
            var root = Transform.Root.SceneObject;
            return root.scene;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        World.Lifecycle.RefreshActive(this);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new()
    {
        if (FindSingle(typeof(T)) is T existing)
        {
            return existing;
        }

        // A rigid body destroyed on its own a few frames ago comes back as new (see ComponentSpares).
        var c = World.TakeSpareComponent<T>() ?? new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        }

        if (FindSingle(type) is { } existing)
        {
            return existing;
        }

        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>For a kind marked <see cref="SingleComponentAttribute"/>: the live one already here, with the error logged.</summary>
    private Component? FindSingle(Type type)
    {
        if (!SingleComponentCache.Of(type))
        {
            return null;
        }

        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed && !c.IsDestroyPending)
            {
                World.Log.Error($"\"{name}\" already has a {type.Name}; the second one is refused and the existing one returned.");
                return c;
            }
        }

        return null;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every live component of kind T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>This object first, then its ancestors; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy)
            {
                continue;
            }

            var hit = o.GetComponent<T>();
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>This object first, then its descendants depth-first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var hit = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            GetComponents(results);
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void AttachComponent(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object {name}.");
        }

        c.Bind(this);
        components.Add(c);
        if (activeInHierarchy)
        {
            World.Lifecycle.Activate(c);
        }
    }

    internal void RemoveComponentRaw(Component c) => components.Remove(c);

    internal void AddComponentRaw(Component c) => components.Add(c);

    internal void SetSceneRaw(Scene? value) => scene = value;

    internal Scene? OwnSceneRaw => scene;

    internal bool ActiveInHierarchyRaw
    {
        get => activeInHierarchy;
        set => activeInHierarchy = value;
    }

    internal void SetActiveSelfRaw(bool value) => activeSelf = value;

    /// <summary>Marked active with its subtree, its creation and enable hooks not run yet.</summary>
    internal bool ActivationPending { get; set; }

    internal void SetLayerRaw(int value) => layer = value;

    internal int RootIndex() => scene?.RootIndexOf(this) ?? 0;

    /// <summary>The scene whose root list holds this object at <see cref="RootSlot"/> (kept by <see cref="Engine.Scene"/>).</summary>
    internal Scene? RootList;

    internal int RootSlot = -1;

    internal void OnParentChanged(Transform? oldParent)
    {
        if (IsTemplate)
        {
            return;
        }

        var newParent = Transform.Parent;
        if (newParent is null && oldParent is not null)
        {
            var s = oldParent.Root.SceneObject.scene ?? World.Scenes.ActiveScene;
            scene = s;
            s.AddRoot(this);
        }
        else if (newParent is not null && oldParent is null)
        {
            scene?.RemoveRoot(this);
            scene = null;
        }

        World.Lifecycle.RefreshActive(this);
        World.Lifecycle.NotifyHierarchyChanged(this);
    }
}
