using System.Globalization;
using System.Text.Json.Nodes;

namespace App.Simulation;

/// <summary>
/// The figures of a simulation. Matches are taken in seed order whatever order they finished in, so the same
/// seeds give the same table, to the last digit, however many ran at once; only the wall-clock figures (kept
/// apart under "wall" in the JSON) differ from run to run.
/// </summary>
public sealed class SimulationTable
{
    public SimulationTable(int firstSeed, int jobs, IEnumerable<SimulatedMatch> matches, int failed, double wallSeconds)
    {
        ArgumentNullException.ThrowIfNull(matches);
        FirstSeed = firstSeed;
        Jobs = jobs;
        Matches = matches.OrderBy(m => m.Seed).ToList();
        Failed = failed;
        WallSeconds = wallSeconds;
    }

    public int FirstSeed { get; }

    public int Jobs { get; }

    /// <summary>The matches that finished, in seed order.</summary>
    public IReadOnlyList<SimulatedMatch> Matches { get; }

    public int Failed { get; }

    /// <summary>Wall time of the whole simulation, start to last match.</summary>
    public double WallSeconds { get; }

    public int Count(MatchOutcome outcome) => Matches.Count(m => m.Outcome == outcome);

    public Spread Place => Spread.Of(Matches.Select(m => (double)m.Place).ToList());

    public Spread Score => Spread.Of(Matches.Select(m => (double)m.Score).ToList());

    public double PerMatch(Func<SimulatedMatch, double> figure) => Matches.Count == 0 ? 0 : Matches.Sum(figure) / Matches.Count;

    public double MatchesPerWallSecond => WallSeconds > 0 ? Matches.Count / WallSeconds : 0;

    /// <summary>The table's rows as label and text, in the order they are shown.</summary>
    public IReadOnlyList<(string Label, string Value)> Rows()
    {
        var rows = new List<(string, string)>
        {
            ("matches", Matches.Count == 0 ? "0" : $"{Matches.Count} (seeds {Matches[0].Seed} to {Matches[^1].Seed})"),
            ("won / lost / timed out", $"{Count(MatchOutcome.Won)} / {Count(MatchOutcome.Lost)} / {Count(MatchOutcome.TimeOut)}"),
            ("player's place", PlusMinus(Place)),
            ("player's final score", PlusMinus(Score)),
            ("items picked per match", Number(PerMatch(m => m.ItemsPicked))),
            ("bot deaths per match", Number(PerMatch(m => m.BotDeaths))),
            ("bot respawns per match", Number(PerMatch(m => m.BotRespawns))),
            ("nicknames reused per match", Number(PerMatch(m => m.NicknamesReused))),
            ("blocks drilled off per match", Number(PerMatch(m => m.BlocksDrilled))),
            ("game time per match", $"{Number(PerMatch(m => m.GameSeconds))} s"),
            ("wall time per match", $"{Number(PerMatch(m => m.WallSeconds))} s"),
            ("matches per wall second", $"{Number(MatchesPerWallSecond)} ({Jobs} at once)"),
        };
        if (Failed > 0)
        {
            rows.Insert(1, ("failed", Failed.ToString(CultureInfo.InvariantCulture)));
        }

        return rows;
    }

    public JsonObject ToJson()
    {
        var perMatch = new JsonArray();
        foreach (var m in Matches)
        {
            perMatch.Add(new JsonObject
            {
                ["seed"] = m.Seed,
                ["outcome"] = OutcomeName(m.Outcome),
                ["place"] = m.Place,
                ["score"] = m.Score,
                ["itemsPicked"] = m.ItemsPicked,
                ["botDeaths"] = m.BotDeaths,
                ["botRespawns"] = m.BotRespawns,
                ["nicknamesReused"] = m.NicknamesReused,
                ["blocksDrilled"] = m.BlocksDrilled,
                ["gameSeconds"] = m.GameSeconds,
            });
        }

        return new JsonObject
        {
            ["matches"] = Matches.Count,
            ["firstSeed"] = FirstSeed,
            ["failed"] = Failed,
            ["won"] = Count(MatchOutcome.Won),
            ["lost"] = Count(MatchOutcome.Lost),
            ["timedOut"] = Count(MatchOutcome.TimeOut),
            ["place"] = SpreadJson(Place),
            ["score"] = SpreadJson(Score),
            ["itemsPickedPerMatch"] = PerMatch(m => m.ItemsPicked),
            ["botDeathsPerMatch"] = PerMatch(m => m.BotDeaths),
            ["botRespawnsPerMatch"] = PerMatch(m => m.BotRespawns),
            ["nicknamesReusedPerMatch"] = PerMatch(m => m.NicknamesReused),
            ["nicknamesReused"] = Matches.Sum(m => m.NicknamesReused),
            ["blocksDrilledPerMatch"] = PerMatch(m => m.BlocksDrilled),
            ["gameSecondsPerMatch"] = PerMatch(m => m.GameSeconds),
            ["perMatch"] = perMatch,
            ["wall"] = new JsonObject
            {
                ["jobs"] = Jobs,
                ["totalSeconds"] = WallSeconds,
                ["secondsPerMatch"] = PerMatch(m => m.WallSeconds),
                ["matchesPerSecond"] = MatchesPerWallSecond,
            },
        };
    }

    public static string OutcomeName(MatchOutcome outcome) => outcome switch
    {
        MatchOutcome.Won => "won",
        MatchOutcome.Lost => "lost",
        _ => "timeOut",
    };

    private static JsonObject SpreadJson(Spread s) => new() { ["mean"] = s.Mean, ["sd"] = s.StandardDeviation };

    private static string PlusMinus(Spread s) => $"{Number(s.Mean)} ± {Number(s.StandardDeviation)}";

    private static string Number(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
