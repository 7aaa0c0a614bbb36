using Engine;

namespace BlockArena.Match.Analytics;

/// <summary>
/// The game's single gate to its two analytics services: those of the world current on this thread (see
/// <see cref="AnalyticsServices"/>, which also serves code that holds its world). Started once per game instance
/// and kept across scene reloads; every match sends a start pair and, when the player restarts, a completion pair
/// with the same number.
/// </summary>
public static class AnalyticsAggregator
{
    public static bool IsInitialized => World.Current is { } world && AnalyticsServices.Of(world).IsInitialized;

    /// <summary>Everything handed to either service of the current world, in order.</summary>
    public static IReadOnlyList<AnalyticsRecord> Records =>
        World.Current is { } world ? AnalyticsServices.Of(world).Records : Array.Empty<AnalyticsRecord>();

    /// <summary>The file the services append to, once known.</summary>
    public static string? FilePath => World.Current is { } world ? AnalyticsServices.Of(world).FilePath : null;

    public static void Initialize() => Current.Initialize();

    public static void OnLevelStarted(int levelNumber) => Current.OnLevelStarted(levelNumber);

    public static void OnLevelCompleted(int levelNumber) => Current.OnLevelCompleted(levelNumber);

    private static AnalyticsServices Current =>
        AnalyticsServices.Of(World.Current ?? throw new InvalidOperationException("No current world to report analytics from."));
}
