using Engine;

namespace App.Io;

/// <summary>
/// The log a player can send with a bug report: a game started from a desktop launcher has no terminal to show
/// its log lines, so every windowed run also writes them to log.txt in the per-user state folder
/// ($XDG_STATE_HOME/BlockArena, ~/.local/state/BlockArena; %LOCALAPPDATA%\BlockArena on Windows,
/// ~/Library/Logs/BlockArena on macOS). The runs before it are kept as log.1.txt and log.2.txt.
/// </summary>
public static class PlayerLog
{
    public const string FileName = "log.txt";

    /// <summary>How many runs' logs are kept, this one included.</summary>
    public const int KeptRuns = 3;

    public static string DefaultFolder() => Path.Combine(UserFolders.StateDirectory(), AppRunner.AppName);

    /// <summary>
    /// Moves the earlier runs' logs along, starts this run's file with a line that says which game and when, and
    /// points <paramref name="log"/> at it. Returns the file, or null when the folder cannot be written: the run
    /// then logs to stderr alone, after one warning.
    /// </summary>
    public static string? Start(Log log, string folder)
    {
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(folder, FileName);
        try
        {
            // Never a home folder that does not exist: the run then logs to stderr alone.
            UserFolders.CreateFolder(folder);
            for (var run = KeptRuns - 1; run >= 1; run--)
            {
                var older = Path.Combine(folder, NameOf(run - 1));
                // Only the game's own files move: a link or a device put in a log's place stays where it is.
                if (SafeFile.Inspect(older).Kind == FileKind.Regular)
                {
                    File.Move(older, Path.Combine(folder, NameOf(run)), overwrite: true);
                }
            }

#pragma warning disable RS0030 // the wall-clock time a run started, for a person reading the log
            var started = DateTime.UtcNow;
#pragma warning restore RS0030
            var header = $"{AppRunner.AppName} {AppVersion.Text}, started {started:yyyy-MM-dd HH:mm:ss} UTC on "
                + System.Runtime.InteropServices.RuntimeInformation.OSDescription;
            SafeFile.AppendRecord(path, System.Text.Encoding.UTF8.GetBytes(header));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"no log file in {folder}: {e.Message}");
            return null;
        }

        log.FilePath = path;
        return path;
    }

    private static string NameOf(int run) => run == 0 ? FileName : $"log.{run}.txt";
}
