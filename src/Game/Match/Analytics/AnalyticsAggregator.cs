using System.Globalization;
using Engine;

namespace BlockArena.Match.Analytics;

/// <summary>
/// The game's single gate to its two analytics services. Started once per process and kept across scene
/// reloads; every match sends a start pair and, when the player restarts, a completion pair with the same number.
/// </summary>
public static class AnalyticsAggregator
{
    private static bool isInitialized;
    private static AnalyticsSettings? settings;
    private static AnalyticsJournal? journal;
    private static ProgressionAnalyticsService? progression;
    private static EventAnalyticsService? events;

    public static bool IsInitialized => isInitialized;

    /// <summary>Everything handed to either service in this process, in order.</summary>
    public static IReadOnlyList<AnalyticsRecord> Records => journal?.Records ?? Array.Empty<AnalyticsRecord>();

    /// <summary>The file the services append to, once known.</summary>
    public static string? FilePath => journal?.FilePath;

    public static void Initialize()
    {
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
        EnsureServices();
        progression!.Initialize();
        events!.Configure(crashReporting: true, logging: true, EventAnalyticsLogLevel.Verbose);
        events.Start(settings!.Key);
    }

    public static void OnLevelStarted(int levelNumber) => Report(levelNumber, ProgressionStatus.Start, "Start");

    public static void OnLevelCompleted(int levelNumber) => Report(levelNumber, ProgressionStatus.Complete, "Complete");

    /// <summary>Forgets the services and uses <paramref name="testSettings"/> (or the environment) when next started.</summary>
    internal static void ResetForTests(AnalyticsSettings? testSettings)
    {
        isInitialized = false;
        settings = testSettings;
        journal = null;
        progression = null;
        events = null;
    }

    private static void Report(int levelNumber, ProgressionStatus status, string type)
    {
        EnsureServices();
        var number = levelNumber.ToString(CultureInfo.InvariantCulture);
        progression!.AddProgressionEvent(status, "Level" + number);
        events!.LogEvent("Level " + number, new Dictionary<string, string> { ["Type"] = type });
    }

    private static void EnsureServices()
    {
        if (journal is not null)
        {
            return;
        }

        settings ??= AnalyticsSettings.FromEnvironment(Warn);
        journal = new AnalyticsJournal(settings.FilePath, Warn);
        progression = new ProgressionAnalyticsService(journal);
        events = new EventAnalyticsService(journal, Info);
    }

    // The log of the running world, looked up at each use: the aggregator outlives scenes, and tests swap worlds.
    private static void Warn(string message) => (World.Current?.Log ?? FallbackLog.Instance).Warning(message);

    private static void Info(string message) => (World.Current?.Log ?? FallbackLog.Instance).Info(message);

    private static class FallbackLog
    {
        public static readonly Log Instance = new();
    }
}
