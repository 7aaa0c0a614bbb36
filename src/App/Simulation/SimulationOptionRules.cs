using App.Io;

namespace App.Simulation;

/// <summary>
/// What the batch simulation accepts on the command line. Its matches run headless with the autopilot and
/// their own files, so the options that would steer, limit, draw or redirect a single run are refused rather
/// than silently ignored.
/// </summary>
public static class SimulationOptionRules
{
    /// <summary>Options that a simulation hands on to every match (designer values), when the run knows them.</summary>
    public static readonly string[] ForwardedOptions = ["--set", "--settings"];

    private static readonly (string Option, string Why)[] Refused =
    [
        ("--script", "the autopilot drives every match"),
        ("--screenshot", "its matches run headless"),
        ("--size", "its matches run headless"),
        ("--frames", "every match runs to its end"),
        ("--seconds", "every match runs to its end"),
        ("--report", "use --sim-report FILE for the table"),
        ("--audio-out", "every match would write the same file; a match replays from its seed with --autopilot"),
        ("--scene", "its matches play the game scene"),
        ("--prefs", "every match starts from fresh preferences of its own"),
        ("--record", "every match would write the same file; a match replays from its seed with --autopilot"),
        ("--list-settings", "it lists the settings and plays nothing"),
        ("--physics-threads", "its matches step their physics on one thread each, side by side"),
    ];

    /// <summary>More matches than this is a typo, not a plan; more jobs than this only thrashes the machine.</summary>
    public const int MaxMatches = 1_000_000;

    public const int MaxJobs = 1024;

    public static int ParseCount(string option, string text) =>
        NumberOption.ParseWhole(option, text, 1, option == "--sim-jobs" ? MaxJobs : MaxMatches);

    public static void Check(AppOptions options, IEnumerable<string> given)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(given);
        if (options.SimMatches is null)
        {
            foreach (var option in new[] { "--sim-jobs", "--sim-report", "--sim-isolate" })
            {
                if (given.Contains(option))
                {
                    throw new UsageException($"option {option} belongs to --sim N: give the number of matches too");
                }
            }

            return;
        }

        foreach (var (option, why) in Refused)
        {
            if (given.Contains(option))
            {
                throw new UsageException($"option {option} cannot be combined with --sim: {why}");
            }
        }

        // The seeds count up from --seed; the last one must still be a seed.
        if (options.Seed > int.MaxValue - (options.SimMatches.Value - 1))
        {
            throw new UsageException(
                $"options --seed and --sim: {options.SimMatches} matches from seed {options.Seed} run past the largest seed {int.MaxValue}");
        }
    }

    /// <summary>The forwarded options with their values, as given (either form), in their order.</summary>
    public static IReadOnlyList<string> Forwarded(IReadOnlyList<string> args)
    {
        var result = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var equals = arg.IndexOf('=');
            var name = equals >= 0 ? arg[..equals] : arg;
            if (!ForwardedOptions.Contains(name))
            {
                continue;
            }

            result.Add(arg);
            if (equals < 0 && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                result.Add(args[++i]);
            }
        }

        return result;
    }
}
