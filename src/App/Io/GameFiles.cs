using BlockArena.Match.Analytics;
using BlockArena.Match.Career;

namespace App.Io;

/// <summary>
/// The files the game keeps for the player besides the preferences, which a command-line output must never
/// replace. Each is resolved the way the game itself resolves it, environment variables included.
/// </summary>
public static class GameFiles
{
    public static IReadOnlyList<(string What, string Path)> Own() =>
    [
        ("the analytics journal", AnalyticsSettings.ResolveFilePath()),
        ("the career record", CareerStore.DefaultPath()),
        ("the game's log", Path.Combine(PlayerLog.DefaultFolder(), PlayerLog.FileName)),
        ("the game's log", Path.Combine(PlayerLog.DefaultFolder(), "log.1.txt")),
        ("the game's log", Path.Combine(PlayerLog.DefaultFolder(), "log.2.txt")),
    ];
}
