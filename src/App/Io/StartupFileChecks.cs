using Engine;

namespace App.Io;

/// <summary>
/// Checks the files named on the command line before the run starts, so a mistake costs a one-line message and
/// exit code 2 instead of a finished run whose report or screenshot cannot be written, or one that overwrites
/// the player's own script or preferences.
/// <list type="bullet">
/// <item>Outputs (report, screenshot, recording, audio) must be writable now: a name within the system's limit, an existing folder
/// in which a file can be created. A device, FIFO or descriptor alias (<c>/dev/null</c>, <c>/dev/stdout</c>) is
/// accepted and written into at exit, never replaced.</item>
/// <item>A screenshot is a PNG: its name must end in <c>.png</c>; the audio is a WAV, <c>.wav</c> (or a device or FIFO, such as <c>/dev/null</c>).</item>
/// <item>An explicit <c>--prefs</c> file that exists must be a regular file within the size limit; the default
/// location is not refused (the store warns and runs on defaults instead, so a broken config never locks the
/// player out).</item>
/// <item>No two options may name the same file, except a character device (two outputs to <c>/dev/null</c>).</item>
/// <item>No output may name one of the game's own files (the analytics journal, and whatever else
/// <see cref="GameFiles"/> lists): a report written over the journal would destroy the player's records.</item>
/// </list>
/// </summary>
public static class StartupFileChecks
{
    public static void Check(AppOptions options, string prefsPath) => Check(options, prefsPath, GameFiles.Own());

    /// <param name="ownFiles">The game's own files that no output may replace, each with how a message names it.</param>
    public static void Check(AppOptions options, string prefsPath, IReadOnlyList<(string What, string Path)> ownFiles)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(ownFiles);
        if (options.PrefsPath is not null)
        {
            CheckPreferences(prefsPath);
        }

        if (options.ScreenshotPath is { } shot && !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new UsageException($"option --screenshot: {EchoText.Quote(shot)} must end in .png (screenshots are PNG images)");
        }

        if (options.AudioOutPath is { } wav && !wav.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) && IsFileOrMissing(wav))
        {
            throw new UsageException($"option --audio-out: {EchoText.Quote(wav)} must end in .wav (the sound is written as a WAV file)");
        }

        CheckOutput("--report", options.ReportPath);
        CheckOutput("--screenshot", options.ScreenshotPath);
        CheckOutput("--audio-out", options.AudioOutPath);
        CheckOutput("--record", options.RecordPath);
        CheckOutput("--sim-report", options.SimReportPath);

        var named = new List<(string Option, string Path)>();
        if (options.ScriptPath is not null)
        {
            named.Add(("--script", options.ScriptPath));
        }

        if (options.SettingsPath is not null)
        {
            named.Add(("--settings", options.SettingsPath));
        }

        named.Add((options.PrefsPath is null ? "the preferences file" : "--prefs", prefsPath));
        if (options.ReportPath is not null)
        {
            named.Add(("--report", options.ReportPath));
        }

        if (options.ScreenshotPath is not null)
        {
            named.Add(("--screenshot", options.ScreenshotPath));
        }

        if (options.RecordPath is not null)
        {
            named.Add(("--record", options.RecordPath));
        }

        if (options.AudioOutPath is not null)
        {
            named.Add(("--audio-out", options.AudioOutPath));
        }

        if (options.SimReportPath is not null)
        {
            named.Add(("--sim-report", options.SimReportPath));
        }

        foreach (var (option, output) in Outputs(options))
        {
            foreach (var (what, own) in ownFiles)
            {
                if (SafeFile.IsSameFile(output, own) && !IsCharacterDevice(output))
                {
                    throw new UsageException($"option {option} names {what} {EchoText.Quote(output)}; give {option} another file");
                }
            }
        }

        for (var i = 0; i < named.Count; i++)
        {
            for (var j = i + 1; j < named.Count; j++)
            {
                if (SafeFile.IsSameFile(named[i].Path, named[j].Path) && !IsCharacterDevice(named[j].Path))
                {
                    var (first, second) = (named[i].Option, named[j].Option);
                    var both = first.StartsWith("--", StringComparison.Ordinal)
                        ? $"options {first} and {second} name"
                        : $"option {second} names";
                    var what = first.StartsWith("--", StringComparison.Ordinal) ? "the same file" : first;
                    throw new UsageException($"{both} {what} {EchoText.Quote(named[j].Path)}; give {second} another file");
                }
            }
        }
    }

    private static IEnumerable<(string Option, string Path)> Outputs(AppOptions options)
    {
        foreach (var (option, path) in new[]
        {
            ("--report", options.ReportPath), ("--screenshot", options.ScreenshotPath),
            ("--record", options.RecordPath), ("--sim-report", options.SimReportPath),
        })
        {
            if (path is not null)
            {
                yield return (option, path);
            }
        }
    }

    private static void CheckOutput(string option, string? path)
    {
        if (path is null)
        {
            return;
        }

        try
        {
            SafeFile.CheckWritable(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"option {option}: cannot write {EchoText.Quote(path)}: {EchoText.Reason(e)}");
        }
    }

    private static void CheckPreferences(string path)
    {
        FileFacts facts;
        try
        {
            facts = SafeFile.Inspect(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return; // Unreadable: the store warns and leaves the file alone.
        }

        if (facts.Kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw new UsageException($"option --prefs: {EchoText.Quote(path)} is {SafeFile.Describe(facts.Kind)}, not a regular file");
        }

        if (facts.Size > Preferences.MaxFileBytes)
        {
            throw new UsageException($"option --prefs: {EchoText.Quote(path)} is larger than the limit of {Preferences.MaxFileBytes / (1024 * 1024)} MB");
        }
    }

    /// <summary>A regular file or nothing yet: a name that a reader goes by (unlike a device or a FIFO).</summary>
    private static bool IsFileOrMissing(string path)
    {
        try
        {
            return SafeFile.Inspect(path).Kind is FileKind.Regular or FileKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static bool IsCharacterDevice(string path)
    {
        try
        {
            return SafeFile.Inspect(path).Kind == FileKind.CharacterDevice;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
