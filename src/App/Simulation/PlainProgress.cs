using System.Globalization;

namespace App.Simulation;

/// <summary>One line per finished match, for output that is not a terminal (a pipe, a file, a test).</summary>
public sealed class PlainProgress : ISimulationProgress
{
    private readonly TextWriter output;

    public PlainProgress(TextWriter output)
    {
        this.output = output;
    }

    public void MatchFinished(int done, int total, SimulatedMatch? match, SimulationException? failure)
    {
        var what = match is null
            ? $"failed ({failure?.Message})"
            : string.Create(CultureInfo.InvariantCulture,
                $"seed {match.Seed}: {SimulationTable.OutcomeName(match.Outcome)}, place {match.Place}, score {match.Score}, {match.WallSeconds:0.00} s");
        output.WriteLine($"match {done}/{total}: {what}");
        output.Flush();
    }
}
