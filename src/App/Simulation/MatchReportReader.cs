using System.Text.Json;
using System.Text.Json.Nodes;

namespace App.Simulation;

/// <summary>
/// Reads one match's figures from the run report that its child process wrote: the section "match" (how it
/// ended) and, when present, the bots' journal of spawns and deaths in the section "bots" and the count of
/// drilled-off blocks in the section "blocks". A figure whose section is absent counts as 0, so the table works
/// on a game without bots or drills too.
/// </summary>
public static class MatchReportReader
{
    /// <summary>The match of that report; throws <see cref="InvalidDataException"/> when it did not end or is unreadable.</summary>
    public static SimulatedMatch Read(int seed, string reportJson, double wallSeconds)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(reportJson);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"the report is not JSON ({e.Message})");
        }

        var match = root?["match"] as JsonObject ?? throw new InvalidDataException("the report has no section \"match\"");
        var outcome = (string?)match["outcome"] switch
        {
            "won" => MatchOutcome.Won,
            "lost" => MatchOutcome.Lost,
            "timeOut" => MatchOutcome.TimeOut,
            _ => throw new InvalidDataException("the match did not end before the run stopped"),
        };

        var (deaths, respawns, reused) = BotFigures(root!["bots"] as JsonObject);
        return new SimulatedMatch(
            seed,
            outcome,
            Int(match["place"]),
            Int(match["score"]),
            Int(match["itemsPicked"]),
            deaths,
            respawns,
            reused,
            Int(root["blocks"]?["hits"]),
            match["gameTime"]?.GetValue<double>() ?? 0,
            wallSeconds);
    }

    /// <summary>
    /// Deaths are the journal's death entries; respawns are the spawns after the first death (the bots made for
    /// the start of the match are not replacements); a nickname is reused when an earlier spawn of the same
    /// match already carried it.
    /// </summary>
    private static (int Deaths, int Respawns, int Reused) BotFigures(JsonObject? bots)
    {
        if (bots?["journal"] is not JsonArray journal)
        {
            return (0, 0, 0);
        }

        var deaths = 0;
        var respawns = 0;
        var reused = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in journal)
        {
            var kind = (string?)entry?["event"];
            if (kind == "death")
            {
                deaths++;
            }
            else if (kind == "spawn")
            {
                if (deaths > 0)
                {
                    respawns++;
                }

                if (!seen.Add((string?)entry?["nickname"] ?? string.Empty))
                {
                    reused++;
                }
            }
        }

        return (deaths, respawns, reused);
    }

    private static int Int(JsonNode? node) => node?.GetValue<int>() ?? 0;
}
