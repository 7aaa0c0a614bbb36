using System.Numerics;

namespace Engine;

/// <summary>
/// One running game: its objects, scenes, frame loop and services. Services hang off the world rather
/// than statics so tests can run worlds side by side.
/// </summary>
public sealed class World
{
    private readonly List<EngineObject> pendingDestroy = new();
    private readonly List<EngineObject> destroyBatch = new();
    private readonly List<IEarlyFrameSystem> earlySystems = new();
    private readonly Dictionary<Type, object> services = new();

    public World(int seed = 0, Log? log = null)
    {
        Log = log ?? new Log();
        Random = new GameRandom(seed);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
    }

    /// <summary>
    /// The world the process-wide helpers (static registries and shared hosts) work in. The executable sets
    /// it once; tests that use those helpers set it and run in a non-parallel collection.
    /// </summary>
    public static World? Current { get; set; }

    public GameTime Time { get; } = new();

    public Log Log { get; }

    public GameRandom Random { get; }

    public InputState Input { get; } = new();

    public ScreenState Screen { get; } = new();

    public SceneManager Scenes { get; }

    public Layers Layers { get; } = new();

    public RoutineScheduler Routines { get; }

    /// <summary>Stepped once per fixed step; null until a physics layer is attached.</summary>
    public IPhysicsSimulation? Physics { get; set; }

    /// <summary>Draws each frame; null when headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Bumped whenever any transform changes, so observers can skip work when nothing moved.</summary>
    public long TransformEpoch { get; internal set; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>Raised when an object's layer changes (the physics layer refilters its colliders).</summary>
    public event Action<SceneObject>? LayerChanged;

    public void AddEarlySystem(IEarlyFrameSystem system) => earlySystems.Add(system);

    /// <summary>Registers a world-wide service (physics, UI, rendering state) by its type.</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Creates an active object in the active scene, or under a parent (in the parent's scene).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var isTemplate = parent is not null && parent.SceneObject.IsTemplate;
        var o = new SceneObject(this, name, isTemplate);
        if (parent is null)
        {
            o.SetSceneRaw(Scenes.ActiveScene);
            Scenes.ActiveScene.AddRoot(o);
        }
        else
        {
            o.Transform.AttachRaw(parent);
        }

        Lifecycle.RefreshActive(o);
        return o;
    }

    /// <summary>
    /// Creates a template: an object outside every loaded scene, never active, whose hooks never run.
    /// Objects created under it are template parts too.
    /// </summary>
    public SceneObject CreateTemplate(string name) => new(this, name, isTemplate: true);

    /// <summary>Copies an object tree at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = CopyDetached(original, out _);
        copy.Transform.SetPositionAndRotation(position, rotation);
        Place(copy, parent, keepWorldPose: true);
        return copy;
    }

    /// <summary>Copies an object tree keeping its local placement, under a parent or at the scene root.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        var copy = CopyDetached(original, out _);
        PlaceLocally(copy, original, parent);
        return copy;
    }

    /// <summary>Copies the tree of a component's object and returns the matching component of the copy.</summary>
    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copy = CopyDetached(original.SceneObject, out var context);
        copy.Transform.SetPositionAndRotation(position, rotation);
        var result = context.Remap(original);
        Place(copy, parent, keepWorldPose: true);
        return result;
    }

    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = CopyDetached(original.SceneObject, out var context);
        var result = context.Remap(original);
        PlaceLocally(copy, original.SceneObject, parent);
        return result;
    }

    /// <summary>Requests destruction at the end of the frame; children go with their parent.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || o.IsDestroyed || o.IsDestroyPending)
        {
            return;
        }

        o.IsDestroyPending = true;
        pendingDestroy.Add(o);
    }

    /// <summary>Requests destruction of one component at the end of the frame (not of a transform).</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed || c.IsDestroyPending)
        {
            return;
        }

        if (c is Transform)
        {
            Log.Error($"A transform cannot be destroyed on its own; destroy \"{c.Name}\" instead.");
            return;
        }

        c.IsDestroyPending = true;
        pendingDestroy.Add(c);
    }

    /// <summary>Keeps an object (its root) across scene loads.</summary>
    public void KeepAcrossSceneLoads(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        if (root.IsTemplate || root.OwnSceneRaw == Scenes.KeptScene)
        {
            return;
        }

        root.OwnSceneRaw?.RemoveRoot(root);
        root.SetSceneRaw(Scenes.KeptScene);
        Scenes.KeptScene.AddRoot(root);
    }

    /// <summary>The first live component of kind T on an active object of a loaded scene.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.LoadedScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                if (root.IsDestroyed)
                {
                    continue;
                }

                var hit = root.GetComponentInChildren<T>(includeInactive);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }

        return null;
    }

    /// <summary>Every live component of kind T on objects of loaded scenes, in scene order.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.LoadedScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                if (!root.IsDestroyed)
                {
                    root.GetComponentsInChildren(results, includeInactive);
                }
            }
        }
    }

    /// <summary>The first object with that name in a loaded scene, depth-first; active ones only unless asked.</summary>
    public SceneObject? FindObject(string name, bool includeInactive = false)
    {
        foreach (var scene in Scenes.LoadedScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var hit = FindIn(root, name, includeInactive);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }

        return null;
    }

    /// <summary>Runs one frame: fixed steps with physics, frame hooks and routines, drawing, then destructions and loads.</summary>
    public void RunFrame(float unscaledDeltaSeconds)
    {
        Time.BeginFrame(unscaledDeltaSeconds);
        Input.BeginFrame();
        for (var i = 0; i < earlySystems.Count; i++)
        {
            earlySystems[i].EarlyUpdate(this);
        }

        RunFixedSteps();

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdates();
        Routines.ResumeFrameWaiters();
        Lifecycle.RunLateUpdates();

        Renderer?.Render(this);

        Routines.ResumeEndOfFrameWaiters();
        ProcessDestructions();
        Scenes.ProcessPendingLoad();
    }

    /// <summary>Runs frames headless with a fixed delta.</summary>
    public void RunFrames(int count, float deltaSeconds = 1f / 60f)
    {
        for (var i = 0; i < count && !QuitRequested; i++)
        {
            RunFrame(deltaSeconds);
        }
    }

    /// <summary>Asks the driver to stop; every created component hears <see cref="Component.OnApplicationQuit"/> once.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        var all = new List<Component>();
        FindObjectsOfType(all, includeInactive: true);
        foreach (var c in all)
        {
            if (c.IsCreated)
            {
                Lifecycle.Invoke(c, static x => x.OnApplicationQuit(), "OnApplicationQuit");
            }
        }
    }

    internal void NotifyLayerChanged(SceneObject o) => LayerChanged?.Invoke(o);

    internal void ProcessDestructions()
    {
        while (pendingDestroy.Count > 0)
        {
            destroyBatch.AddRange(pendingDestroy);
            pendingDestroy.Clear();
            foreach (var target in destroyBatch)
            {
                switch (target)
                {
                    case SceneObject o:
                        DestroyObjectNow(o);
                        break;
                    case Component c:
                        DestroyComponentNow(c);
                        break;
                }
            }

            destroyBatch.Clear();
        }
    }

    private void RunFixedSteps()
    {
        var dt = Time.FixedDeltaTime;
        var steps = 0;
        while (Time.FixedAccumulator >= dt && steps < Time.MaxFixedStepsPerFrame)
        {
            Lifecycle.RunPendingStarts();
            Time.InFixedStep = true;
            Lifecycle.RunFixedUpdates();
            Physics?.Step(dt);
            Physics?.DispatchCallbacks();
            Routines.ResumeFixedWaiters();
            Time.AdvanceFixed();
            Time.InFixedStep = false;
            Time.FixedAccumulator -= dt;
            steps++;
        }

        if (steps == Time.MaxFixedStepsPerFrame && Time.FixedAccumulator >= dt)
        {
            // Drop what could not be caught up rather than spiralling into ever longer frames.
            Time.FixedAccumulator %= dt;
        }
    }

    private void DestroyObjectNow(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        // Hooks first, over the whole subtree, while the hierarchy is still intact.
        RunDestroyHooks(o);

        var parent = o.Transform.Parent;
        if (parent is null)
        {
            o.OwnSceneRaw?.RemoveRoot(o);
        }

        o.Transform.DetachFromParentRaw();
        MarkDestroyed(o);
    }

    private void RunDestroyHooks(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            Lifecycle.Deactivate(comps[i]);
            if (comps[i] is Behaviour b)
            {
                Routines.StopAll(b);
            }
        }

        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i].IsCreated && !comps[i].IsDestroyed)
            {
                Lifecycle.Invoke(comps[i], static x => x.OnDestroy(), "OnDestroy");
            }
        }

        o.ActiveInHierarchyRaw = false;
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            RunDestroyHooks(child.SceneObject);
            if (i < children.Count && children[i] != child)
            {
                // The child left in its own hooks and the next sibling slid into its place: visit that one too.
                i--;
            }
        }
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        o.SetSceneRaw(null);
        foreach (var c in o.Components)
        {
            c.IsDestroyed = true;
        }

        foreach (var child in o.Transform.Children)
        {
            MarkDestroyed(child.SceneObject);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || c.SceneObjectOrNull is not { } owner || owner.IsDestroyed)
        {
            return;
        }

        Lifecycle.Deactivate(c);
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
        }

        if (c.IsCreated)
        {
            Lifecycle.Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        }

        owner.RemoveComponentRaw(c);
        c.IsDestroyed = true;
    }

    private SceneObject CopyDetached(SceneObject original, out CopyContext context)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy destroyed object \"{original.Name}\".");
        }

        context = new CopyContext();
        return ObjectCopier.CopyTree(this, original, context);
    }

    /// <summary>Puts a freshly copied tree into the scene and runs its hooks.</summary>
    private void Place(SceneObject copy, Transform? parent, bool keepWorldPose)
    {
        if (parent is not null && parent.SceneObject.IsTemplate)
        {
            throw new InvalidOperationException("Copies cannot be placed under a template.");
        }

        if (parent is null)
        {
            copy.SetSceneRaw(Scenes.ActiveScene);
            Scenes.ActiveScene.AddRoot(copy);
        }
        else if (keepWorldPose)
        {
            var pos = copy.Transform.Position;
            var rot = copy.Transform.Rotation;
            copy.Transform.AttachRaw(parent);
            copy.Transform.SetPositionAndRotation(pos, rot);
        }
        else
        {
            copy.Transform.AttachRaw(parent);
        }

        Lifecycle.RefreshActive(copy);
    }

    /// <summary>
    /// Under a parent the copy keeps the original's local placement; at the scene root it takes the original's
    /// world placement (which differs from the local one when the original has a parent).
    /// </summary>
    private void PlaceLocally(SceneObject copy, SceneObject original, Transform? parent)
    {
        if (parent is null && original.Transform.Parent is not null)
        {
            copy.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
            copy.Transform.LocalScale = original.Transform.LossyScale;
        }

        Place(copy, parent, keepWorldPose: false);
    }

    private static SceneObject? FindIn(SceneObject o, string name, bool includeInactive)
    {
        if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
        {
            return null;
        }

        if (o.Name == name)
        {
            return o;
        }

        foreach (var child in o.Transform.Children)
        {
            var hit = FindIn(child.SceneObject, name, includeInactive);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }
}
