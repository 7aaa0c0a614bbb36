namespace Engine;

/// <summary>
/// Scenes registered by name (the build index is the order of registration). Loading replaces the running
/// scene at the end of the frame: every object but those kept across loads is destroyed with its hooks,
/// then the new scene's builder creates its objects, whose hooks run as they are created.
/// </summary>
public sealed class SceneManager
{
    private const int MaxUnloadPasses = 16;

    private readonly World world;
    private readonly List<(string Name, Action<World> Build)> registered = new();
    private readonly Scene[] loaded = new Scene[2];
    private int pendingLoad = -1;

    internal SceneManager(World world)
    {
        this.world = world;
        ActiveScene = new Scene("Untitled", -1);
        KeptScene = new Scene("KeptAcrossLoads", -1);
    }

    /// <summary>The scene new objects go into.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public Scene KeptScene { get; }

    public int SceneCount => registered.Count;

    public bool IsLoadPending => pendingLoad >= 0;

    /// <summary>How many scene loads have taken effect.</summary>
    public int LoadCount { get; private set; }

    public int Register(string name, Action<World> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"A scene named \"{name}\" is registered already.", nameof(name));
        }

        registered.Add((name, build));
        return registered.Count - 1;
    }

    public int IndexOf(string name) => registered.FindIndex(r => r.Name == name);

    public string NameOf(int buildIndex) => registered[buildIndex].Name;

    /// <summary>Loads the scene at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));
        }

        pendingLoad = index;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= registered.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex}.");
        }

        pendingLoad = buildIndex;
    }

    /// <summary>Loads at once, outside the frame loop (start-up).</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        ProcessPendingLoad();
    }

    public void LoadSceneNow(int buildIndex)
    {
        LoadScene(buildIndex);
        ProcessPendingLoad();
    }

    internal void ProcessPendingLoad()
    {
        if (pendingLoad < 0)
        {
            return;
        }

        var index = pendingLoad;
        pendingLoad = -1;
        using var scope = world.MakeCurrent();

        var old = ActiveScene;

        // Destroy hooks may create objects, which land in the old scene: they go too, in further passes.
        for (var pass = 0; old.RootObjects.Count > 0; pass++)
        {
            if (pass == MaxUnloadPasses)
            {
                world.Log.Warning($"Destroy hooks kept creating objects while unloading \"{old.Name}\"; {old.RootObjects.Count} left behind.");
                break;
            }

            // Roots go in the order they joined the scene: whatever exists before the objects it made lets go of
            // them first (a spawner unsubscribes from its spawns before they die, so their deaths start nothing).
            // Every root is marked pending before any hook runs, so a hook can tell a scene end by that flag.
            var roots = old.RootObjects;
            for (var i = 0; i < roots.Count; i++)
            {
                world.Destroy(roots[i]);
            }

            world.ProcessDestructions();
        }

        old.IsLoaded = false;

        // Copies kept for recycling belong to the old scene's templates.
        world.ForgetRecycledCopies();

        var (name, build) = registered[index];
        ActiveScene = new Scene(name, index);
        LoadCount++;
        build(world);
    }

    /// <summary>Every loaded scene: the active one, then the kept one (a span, so lookups allocate nothing).</summary>
    internal ReadOnlySpan<Scene> LoadedScenes()
    {
        loaded[0] = ActiveScene;
        loaded[1] = KeptScene;
        return loaded;
    }
}
