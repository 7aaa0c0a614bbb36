using App.Simulation;

namespace App.Tests.Simulation;

public sealed class MatchReportReaderTests
{
    [Fact]
    public void BotFiguresComeFromTheJournalAndAreZeroWithoutIt()
    {
        const string withBots = """
            {
              "match": { "outcome": "lost", "place": 3, "score": 7, "gameTime": 41.5, "itemsPicked": 4 },
              "bots": { "journal": [
                { "time": 0, "event": "spawn", "nickname": "Ann" },
                { "time": 0, "event": "spawn", "nickname": "Bob" },
                { "time": 9, "event": "death", "nickname": "Ann" },
                { "time": 11, "event": "spawn", "nickname": "Cy" },
                { "time": 20, "event": "death", "nickname": "Cy" },
                { "time": 22, "event": "spawn", "nickname": "Ann" }
              ] },
              "blocks": { "hits": 12, "drops": 3 }
            }
            """;
        Assert.Equal(
            new SimulatedMatch(5, MatchOutcome.Lost, 3, 7, 4, BotDeaths: 2, BotRespawns: 2, NicknamesReused: 1, BlocksDrilled: 12, 41.5, 0.25),
            MatchReportReader.Read(5, withBots, 0.25));

        var bare = MatchReportReader.Read(1, """{ "match": { "outcome": "won", "place": 1, "score": 30, "gameTime": 60, "itemsPicked": 9 } }""", 1);
        Assert.Equal((MatchOutcome.Won, 0, 0, 0, 0), (bare.Outcome, bare.BotDeaths, bare.BotRespawns, bare.NicknamesReused, bare.BlocksDrilled));
    }

    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("""{ "frames": 10 }""", "no section \"match\"")]
    [InlineData("""{ "match": { "outcome": null, "itemsPicked": 0 } }""", "did not end")]
    public void AReportWithoutAnEndingIsRefused(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => MatchReportReader.Read(0, json, 0));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
