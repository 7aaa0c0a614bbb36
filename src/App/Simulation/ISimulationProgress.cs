namespace App.Simulation;

/// <summary>Shows how far a simulation has come; told of every match as it finishes, from any thread, one at a time.</summary>
public interface ISimulationProgress
{
    void MatchFinished(int done, int total, SimulatedMatch? match, SimulationException? failure);
}
