using Spectre.Console;

namespace App.Simulation;

/// <summary>A progress bar on a terminal, moved on by each finished match.</summary>
public sealed class TerminalProgress : ISimulationProgress
{
    private readonly ProgressTask task;

    public TerminalProgress(ProgressTask task)
    {
        this.task = task;
    }

    public void MatchFinished(int done, int total, SimulatedMatch? match, SimulationException? failure) => task.Value = done;
}
