namespace App.Simulation;

/// <summary>Plays the matches of a simulation: in this process (<see cref="InProcessMatchRunner"/>) or one child process each (<see cref="ChildMatchRunner"/>).</summary>
public interface IMatchRunner
{
    /// <summary>
    /// Checks the forwarded designer values once, before any match: a bad value would otherwise fail every
    /// match alike. Returns null when they are fine, else the exit code and the messages of the check.
    /// </summary>
    Task<(int ExitCode, IReadOnlyList<string> Messages)?> CheckForwardedAsync(CancellationToken cancel);

    /// <summary>Runs the match of <paramref name="seed"/>; throws <see cref="SimulationException"/> when it fails.</summary>
    Task<SimulatedMatch> RunAsync(int seed, CancellationToken cancel);
}
