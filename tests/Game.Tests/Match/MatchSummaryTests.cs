using BlockArena.Blocks;
using BlockArena.Cars;
using BlockArena.Match;
using BlockArena.Match.Career;
using Core;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Match;

/// <summary>What the end panels tell of the match, and what the career keeps of it.</summary>
[Collection("ProcessWide")]
public sealed class MatchSummaryTests : IDisposable
{
    private readonly GameSceneWorld scene = new(overrides: ("BotController.botsCount", "0"));

    public void Dispose() => scene.Dispose();

    private World World => scene.World;

    private MyGUI Gui => World.FindObjectOfType<MyGUI>()!;

    private MatchSummary Summary => World.FindObjectOfType<MatchSummary>()!;

    [Fact]
    public void AfterADeathEveryLaterPanelTellsTheSameMatchAndTheCareerCountsItOnce()
    {
        Assert.Equal(string.Empty, Summary.careerText!.Text);
        Gui.OnPlayButtonPressed();
        World.RunFrames(90);
        var player = World.FindObjectOfType<Player>()!;
        var score = player.Score;
        player.GetComponentInChildren<MainBlock>()!.Death();
        World.RunFrames(3 * 60);

        Assert.True(Gui.gameOverPanel!.ActiveSelf);
        var lines = Summary.gameOverSummaryText!.Text.Split('\n');
        Assert.Equal($"Score {score}  \u00b7  a new best!", lines[0]);
        Assert.Equal("Knocked off 0 blocks  \u00b7  Finished 0 cars", lines[1]);
        Assert.Equal("Survived 0:01", lines[2]); // 1.5 s from Play to the death, however long the panel took
        Assert.Equal(new CareerRecord(1, 0, score, 1), CareerStore.Of(World).Record);
        Assert.Equal($"Best {score}  \u00b7  Wins 0", Summary.careerText.Text);

        World.FindObjectOfType<GameController>()!.OnTimesUp();
        World.RunFrames(2);
        Assert.Equal(Summary.gameOverSummaryText.Text, Summary.timeOutSummaryText!.Text);
        Assert.Equal(1, CareerStore.Of(World).Record.Matches);
    }

    [Fact]
    public void AWinCountsAsOneAndABetterEarlierScoreStaysTheBest()
    {
        var store = CareerStore.Of(World);
        store.Add(score: 500, place: 2, won: false);
        Gui.OnPlayButtonPressed();
        World.RunFrames(2);
        Gui.OnWin();
        Assert.Equal(new CareerRecord(2, 1, 500, 1), store.Record);
        Assert.StartsWith($"Score {Summary.Score}  \u00b7  best 500\n", Summary.winSummaryText!.Text);
    }
}
