using System.Globalization;
using Engine;

namespace BlockArena.Match.Analytics;

/// <summary>
/// The two analytics services of one game instance, a service of its world: started at the first scene start and
/// kept across scene reloads (the world outlives them), never shared with another world of the process, so
/// matches played side by side report to services of their own. <see cref="AnalyticsAggregator"/> is the static
/// gate to the current world's.
/// </summary>
public sealed class AnalyticsServices
{
    private readonly World world;
    private AnalyticsSettings? settings;
    private AnalyticsJournal? journal;
    private ProgressionAnalyticsService? progression;
    private EventAnalyticsService? events;

    private AnalyticsServices(World world, AnalyticsSettings? settings)
    {
        this.world = world;
        this.settings = settings;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>Everything handed to either service of this world, in order.</summary>
    public IReadOnlyList<AnalyticsRecord> Records => journal?.Records ?? Array.Empty<AnalyticsRecord>();

    /// <summary>The file the services append to, once known.</summary>
    public string? FilePath => journal?.FilePath;

    /// <summary>The world's services; on first use they take their settings from the environment.</summary>
    public static AnalyticsServices Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Service(static w => new AnalyticsServices(w, null));
    }

    /// <summary>
    /// Gives the world services that write where <paramref name="settings"/> say instead of where the environment
    /// says (a batch match, a test). Only before the world's services were first used.
    /// </summary>
    public static AnalyticsServices Use(World world, AnalyticsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        if (world.GetService<AnalyticsServices>() is not null)
        {
            throw new InvalidOperationException("This world's analytics services are already in use.");
        }

        var services = new AnalyticsServices(world, settings);
        world.SetService(services);
        return services;
    }

    /// <summary>Starts both services, the first time only.</summary>
    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        EnsureServices();
        progression!.Initialize();
        events!.Configure(crashReporting: true, logging: true, EventAnalyticsLogLevel.Verbose);
        events.Start(settings!.Key);
    }

    public void OnLevelStarted(int levelNumber) => Report(levelNumber, ProgressionStatus.Start, "Start");

    public void OnLevelCompleted(int levelNumber) => Report(levelNumber, ProgressionStatus.Complete, "Complete");

    private void Report(int levelNumber, ProgressionStatus status, string type)
    {
        EnsureServices();
        var number = levelNumber.ToString(CultureInfo.InvariantCulture);
        progression!.AddProgressionEvent(status, "Level" + number);
        events!.LogEvent("Level " + number, new Dictionary<string, string> { ["Type"] = type });
    }

    private void EnsureServices()
    {
        if (journal is not null)
        {
            return;
        }

        settings ??= AnalyticsSettings.FromEnvironment(world.Log.Warning);
        journal = new AnalyticsJournal(settings.FilePath, world.Log.Warning);
        progression = new ProgressionAnalyticsService(journal);
        events = new EventAnalyticsService(journal, world.Log.Info);
    }
}
