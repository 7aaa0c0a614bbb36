using BlockArena.Match;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Match;

public class RankingControllerTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);
    private readonly World world = TestWorld.Create();
    private readonly RankingController ranking;
    private readonly List<List<RankItem>> reports = new();

    public RankingControllerTests()
    {
        ranking = world.CreateObject("ranking").AddComponent<RankingController>();
        // The ranking refills one list for every report: keep a copy of each.
        ranking.ScoreChanged += rows => reports.Add(rows.ToList());
    }

    [Fact]
    public void CompareToSortsHighestFirstAndPutsMissingRowsBefore()
    {
        var high = new RankItem("a", 9, Red);
        var low = new RankItem("b", 5, Red);
        Assert.Equal((-1, 1, 0, 1), (high.CompareTo(low), low.CompareTo(high), high.CompareTo(high), high.CompareTo(null)));
        Assert.Equal(0, high.CompareTo(new RankItem("c", 9, Blue)));
    }

    [Fact]
    public void WithFewerThanThreeRowsNothingIsReportedAndPlacesFollowFirstReport()
    {
        ranking.OnScoreChanged("Player", 1, Red);
        ranking.OnScoreChanged("Bot", 50, Blue);
        Assert.Empty(reports);
        Assert.Equal(1, ranking.PlayerPlace());
    }

    [Fact]
    public void ThreeCarsReportTheTopThreeInScoreOrder()
    {
        ranking.OnScoreChanged("A", 5, Red);
        ranking.OnScoreChanged("Player", 9, Red);
        ranking.OnScoreChanged("C", 7, Red);
        var report = Assert.Single(reports);
        Assert.Equal(new[] { 9, 7, 5 }, report.Select(r => r.Score));
        Assert.Same(ranking.Ranks[0], report[0]);
        Assert.Equal(1, ranking.PlayerPlace());
    }

    [Fact]
    public void EachReportHoldsOnlyThePresentTopThree()
    {
        var seen = new List<IReadOnlyList<RankItem>>();
        ranking.ScoreChanged += seen.Add;
        ranking.OnScoreChanged("A", 5, Red);
        ranking.OnScoreChanged("B", 9, Red);
        ranking.OnScoreChanged("C", 7, Red);
        ranking.OnScoreChanged("A", 20, Red);
        Assert.Equal(2, seen.Count);
        Assert.Equal(new[] { "A", "B", "C" }, seen[1].Select(r => r.Nickname));
        Assert.Equal(new[] { "B", "C", "A" }, reports[0].Select(r => r.Nickname));
    }

    [Fact]
    public void AChangeOutsideTheTopThreeStillSortsAndReports()
    {
        foreach (var (name, score) in new[] { ("A", 10), ("B", 9), ("C", 8), ("Player", 1) })
        {
            ranking.OnScoreChanged(name, score, Red);
        }

        reports.Clear();
        ranking.OnScoreChanged("Player", 2, Red);
        var report = Assert.Single(reports);
        Assert.Equal(new[] { "A", "B", "C" }, report.Select(r => r.Nickname));
        Assert.Equal(4, ranking.PlayerPlace());
    }

    [Fact]
    public void AKnownNicknameTakesOverItsRowAndKeepsTheFirstColour()
    {
        ranking.OnScoreChanged("Bot", 3, Red);
        ranking.OnScoreChanged("Bot", 12, Blue);
        var row = Assert.Single(ranking.Ranks);
        Assert.Equal((12, Red), (row.Score, row.Color));
    }

    [Theory]
    [InlineData("player")]
    [InlineData("Player ")]
    public void PlaceIsZeroWithoutAnExactPlayerRow(string nickname)
    {
        ranking.OnScoreChanged(nickname, 3, Red);
        Assert.Equal(0, ranking.PlayerPlace());
    }

    [Fact]
    public void ALeaderThatStopsReportingKeepsItsPlace()
    {
        ranking.OnScoreChanged("Leader", 12, Red);
        ranking.OnScoreChanged("Player", 4, Red);
        ranking.OnScoreChanged("Other", 2, Red);
        ranking.OnScoreChanged("Player", 11, Red);
        Assert.Equal(2, ranking.PlayerPlace());
    }
}
