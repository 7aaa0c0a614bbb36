namespace Engine;

/// <summary>
/// One running game: its objects, scenes, frame loop and services. Services hang off the world rather
/// than statics so tests can run worlds side by side.
/// </summary>
public sealed partial class World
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

    // One per thread: worlds stepped side by side on their own threads (batch runs, tests) each see their own.
    [ThreadStatic]
    private static World? current;

    /// <summary>
    /// The world that the static facades (the toolkit's registries and shared hosts, the game's class-wide
    /// events) work in, on the calling thread only. A world is current on its own thread while it runs a frame
    /// or a scene load; outside those, whoever drives it makes it current with <see cref="MakeCurrent"/> (the
    /// executable for its whole run, a test around what it calls). Setting it directly sets it for this thread.
    /// </summary>
    public static World? Current
    {
        get => current;
        set => current = value;
    }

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

    /// <summary>The watched transforms that moved since their reader last looked (see <see cref="MovedTransformJournal"/>).</summary>
    internal MovedTransformJournal MovedTransforms { get; } = new();

    internal Lifecycle Lifecycle { get; }

    /// <summary>The objects by tag, for <see cref="FindObjectsWithTag"/>.</summary>
    internal TagIndex Tags { get; } = new();

    /// <summary>Raised when an object's layer changes (the physics layer refilters its colliders).</summary>
    public event Action<SceneObject>? LayerChanged;

    /// <summary>Makes this world <see cref="Current"/> on this thread until the scope is disposed, which puts back the previous one.</summary>
    public CurrentWorldScope MakeCurrent()
    {
        var previous = current;
        current = this;
        return new CurrentWorldScope(previous);
    }

    public void AddEarlySystem(IEarlyFrameSystem system) => earlySystems.Add(system);

    /// <summary>Registers a world-wide service (physics, UI, rendering state) by its type.</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>The service registered under <typeparamref name="T"/>, or null when there is none.</summary>
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// The world's one service of kind <typeparamref name="T"/>, made by <paramref name="create"/> on first use.
    /// This is how per-world state (registries, settings, caches) is reached, instead of statics, so that two
    /// worlds in one process never share it. <paramref name="create"/> runs at most once per world and kind; it
    /// may itself ask for other services.
    /// </summary>
    public T Service<T>(Func<World, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var made = create(this);
        services[typeof(T)] = made;
        return made;
    }
}
