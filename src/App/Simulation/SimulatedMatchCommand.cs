using System.Globalization;

namespace App.Simulation;

/// <summary>The command line of one simulated match, the same whether it runs in this process or in a child.</summary>
public static class SimulatedMatchCommand
{
    /// <summary>A safety stop for a match that never ends; a default match ends after two minutes of game time.</summary>
    public const int MatchSecondsLimit = 3600;

    /// <summary>The autopilot, headless, stopping at the match's first ending, with its own preferences and report.</summary>
    public static IReadOnlyList<string> Arguments(int seed, string prefs, string report, IReadOnlyList<string> forwarded)
    {
        var args = new List<string>
        {
            "--headless", "--autopilot", "--one-match",
            "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--prefs", prefs,
            "--report", report,
            "--seconds", MatchSecondsLimit.ToString(CultureInfo.InvariantCulture),

            // The matches fill the cores side by side already; worker threads inside each would only contend.
            "--physics-threads", PhysicsThreadsOption.Single,
        };
        args.AddRange(forwarded);
        return args;
    }

    /// <summary>The arguments that check the forwarded designer values without playing (null when there are none).</summary>
    public static IReadOnlyList<string>? CheckArguments(string prefs, IReadOnlyList<string> forwarded)
    {
        if (forwarded.Count == 0)
        {
            return null;
        }

        var args = new List<string> { "--headless", "--list-settings", "--prefs", prefs };
        args.AddRange(forwarded);
        return args;
    }
}
