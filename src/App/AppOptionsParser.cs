using System.Globalization;
using App.Io;
using App.Simulation;

namespace App;

/// <summary>
/// Parses the command line. Values follow their option (<c>--seed 5</c>) or an equals sign (<c>--seed=5</c>);
/// every option may be given once, except <c>--set</c>, which may be repeated. Problems throw <see cref="UsageException"/> with a message naming them.
/// </summary>
public static class AppOptionsParser
{
    private static readonly string[] Flags = ["--headless", "--help", "--version", "--list-settings", "--autopilot", "--one-match", "--sim-isolate"];

    private static readonly string[] Valued =
        ["--seed", "--frames", "--seconds", "--prefs", "--script", "--report", "--audio-out", "--screenshot", "--size", "--scene", "--settings", "--record", "--set",
            "--sim", "--sim-jobs", "--sim-report", "--physics-threads"];

    /// <summary>Options that may be given more than once; their values are kept in order.</summary>
    private static readonly string[] Repeatable = ["--set"];

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var values = new Dictionary<string, string?>(StringComparer.Ordinal);
        var repeated = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            // -h is the one short option: the spelling every command-line user tries first.
            var arg = args[i] == "-h" ? "--help" : args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                throw new UsageException($"unexpected argument {EchoText.Quote(arg)} (options start with --; see --help)");
            }

            var equals = arg.IndexOf('=');
            var name = equals >= 0 ? arg[..equals] : arg;
            string? value = null;
            if (Flags.Contains(name))
            {
                if (equals >= 0)
                {
                    throw new UsageException($"option {name} takes no value");
                }
            }
            else if (Valued.Contains(name))
            {
                if (equals >= 0)
                {
                    value = arg[(equals + 1)..];
                }
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    value = args[++i];
                }

                if (string.IsNullOrEmpty(value))
                {
                    throw new UsageException($"option {name} needs a value");
                }
            }
            else
            {
                throw new UsageException($"unknown option {EchoText.Quote(name)} (see --help)");
            }

            if (Repeatable.Contains(name))
            {
                repeated.Add(value!);
            }
            else if (!values.TryAdd(name, value))
            {
                throw new UsageException($"option {name} is given more than once");
            }
        }

        if (values.ContainsKey("--help"))
        {
            return new AppOptions { ShowHelp = true };
        }

        if (values.ContainsKey("--version"))
        {
            return new AppOptions { ShowVersion = true };
        }

        var options = new AppOptions
        {
            Headless = values.ContainsKey("--headless"),
            Seed = values.TryGetValue("--seed", out var seed) ? ParseSeed(seed!) : 0,
            Frames = values.TryGetValue("--frames", out var frames) ? ParseFrames(frames!) : null,
            Seconds = values.TryGetValue("--seconds", out var seconds) ? ParseSeconds(seconds!) : null,
            PrefsPath = values.GetValueOrDefault("--prefs"),
            ScriptPath = values.GetValueOrDefault("--script"),
            ReportPath = values.GetValueOrDefault("--report"),
            ScreenshotPath = values.GetValueOrDefault("--screenshot"),
            AudioOutPath = values.GetValueOrDefault("--audio-out"),
            WindowSize = values.TryGetValue("--size", out var size) ? ParseSize(size!) : null,
            Scene = values.GetValueOrDefault("--scene"),
            SettingsPath = values.GetValueOrDefault("--settings"),
            Sets = repeated,
            ListSettings = values.ContainsKey("--list-settings"),
            RecordPath = values.GetValueOrDefault("--record"),
            Autopilot = values.ContainsKey("--autopilot"),
            OneMatch = values.ContainsKey("--one-match"),
            SimMatches = values.TryGetValue("--sim", out var sim) ? SimulationOptionRules.ParseCount("--sim", sim!) : null,
            SimJobs = values.TryGetValue("--sim-jobs", out var jobs) ? SimulationOptionRules.ParseCount("--sim-jobs", jobs!) : null,
            SimReportPath = values.GetValueOrDefault("--sim-report"),
            SimIsolate = values.ContainsKey("--sim-isolate"),
            SimForwarded = SimulationOptionRules.Forwarded(args),
            PhysicsThreads = values.TryGetValue("--physics-threads", out var threads) ? PhysicsThreadsOption.Parse(threads!) : null,
        };

        SimulationOptionRules.Check(options, values.Keys);

        if (options.Frames is not null && options.Seconds is not null)
        {
            throw new UsageException("options --frames and --seconds cannot be combined: give one limit");
        }

        if (options.Autopilot && options.ScriptPath is not null)
        {
            // Both would steer the player's car and press the buttons: one run, one driver.
            throw new UsageException("options --script and --autopilot cannot be combined: both drive the player's car");
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            throw new UsageException("option --screenshot needs a window and cannot be combined with --headless");
        }

        if (options.Headless && options.WindowSize is not null)
        {
            throw new UsageException("option --size needs a window and cannot be combined with --headless");
        }

        CheckOutputFolder("--report", options.ReportPath);
        CheckOutputFolder("--screenshot", options.ScreenshotPath);
        CheckOutputFolder("--audio-out", options.AudioOutPath);
        CheckOutputFolder("--prefs", options.PrefsPath);
        CheckOutputFolder("--record", options.RecordPath);
        CheckOutputFolder("--sim-report", options.SimReportPath);
        return options;
    }

    private static int ParseSeed(string text) => NumberOption.ParseWhole("--seed", text, int.MinValue, int.MaxValue);

    /// <summary>"WxH" in pixels, each side from 64 (a window still drawable) to 8192.</summary>
    private static (int Width, int Height) ParseSize(string text)
    {
        var x = text.IndexOf('x', StringComparison.Ordinal);
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192)
        {
            return (width, height);
        }

        throw new UsageException($"option --size needs a width and height in pixels from 64 to 8192 as WxH (e.g. 960x540), not {EchoText.Quote(text)}");
    }

    private static int ParseFrames(string text) => NumberOption.ParseWhole("--frames", text, 1, int.MaxValue);

    private static double ParseSeconds(string text) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds)
        && seconds > 0 && double.IsFinite(seconds)
            ? seconds
            : throw new UsageException(double.IsPositiveInfinity(seconds)
                ? $"option --seconds must be a finite number of seconds, not {EchoText.Quote(text)}"
                : $"option --seconds needs a number of seconds above 0, not {EchoText.Quote(text)}");

    /// <summary>Output files are written at exit: a missing folder must fail now, not after the whole run.</summary>
    private static void CheckOutputFolder(string option, string? path)
    {
        if (path is null)
        {
            return;
        }

        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"option {option}: {EchoText.Quote(path)} is not a usable path ({e.Message})");
        }

        if (Directory.Exists(full) || Path.EndsInDirectorySeparator(path))
        {
            throw new UsageException($"option {option}: {EchoText.Quote(path)} is a folder; give a file name");
        }

        var folder = Path.GetDirectoryName(full);
        if (option != "--prefs" && folder is not null && !Directory.Exists(folder))
        {
            throw new UsageException($"option {option}: folder {EchoText.Quote(folder)} does not exist");
        }
    }
}
