namespace App.Simulation;

/// <summary>One match of a simulation that failed: no process, a non-zero exit, or a report without an ending.</summary>
public sealed class SimulationException : Exception
{
    public SimulationException(int seed, string message)
        : base($"match with seed {seed}: {message}")
    {
        Seed = seed;
    }

    public int Seed { get; }
}
