using BlockArena.Match;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Match;

public sealed class MyGuiTests : IDisposable
{
    private static readonly Color PlayerColour = new(0.1f, 0.6f, 1f);
    private static readonly Color BotColour = new(1f, 0.3f, 0.3f);
    private readonly MatchFixture match = new();
    private int timesUp;

    public MyGuiTests() => match.Gui.TimesUp += () => timesUp++;

    public void Dispose() => match.Dispose();

    [Theory]
    [InlineData(10f, "0:10")]
    [InlineData(9f, "0:09")]
    [InlineData(60f, "1:00")]
    [InlineData(95.2f, "1:35")]
    [InlineData(65f, "1:05")]
    [InlineData(59.6f, "1:00")]
    [InlineData(119f, "1:59")]
    [InlineData(0.3f, "0:00")]
    [InlineData(-0.01f, "0:00")]
    public void TimeShowsWholeSecondsBetweenZeroAndTheMatchLength(float seconds, string shown) =>
        Assert.Equal(shown, MyGUI.FormatTime(seconds));

    [Theory]
    [InlineData(1, 3, "1st  You  3")]
    [InlineData(7, 14, "7th  You  14")]
    [InlineData(12, 0, "12th  You  0")]
    [InlineData(22, 5, "22nd  You  5")]
    [InlineData(113, 1, "113th  You  1")]
    public void ThePlayersOwnLineNamesThePlaceAsAnOrdinal(int place, int score, string line) =>
        Assert.Equal(line, MyGUI.PlayerPlaceLine(place, score));

    [Fact]
    public void ThePlayersOwnLineShowsOnlyWhileThePlayerIsOffThePodium()
    {
        var line = match.Gui.playerPlaceText!.Transform.Parent!.SceneObject;
        match.Ranking.OnScoreChanged("Player", 2, PlayerColour);
        for (var i = 0; i < 4; i++)
        {
            match.Ranking.OnScoreChanged($"bot{i}", 10 + i, BotColour);
        }

        Assert.True(line.ActiveSelf);
        Assert.Equal("5th  You  2", match.Gui.playerPlaceText.Text);
        Assert.Equal(PlayerColour, match.Gui.playerPlaceImage!.Color);

        match.Ranking.OnScoreChanged("Player", 12, PlayerColour); // up to 3rd: on the podium, the line goes
        Assert.False(line.ActiveSelf);
        Assert.Equal("12 - Player", match.Gui.ScoreTexts[2]!.Text);
    }

    [Fact]
    public void BeforePlayTheTimerIsHiddenAndStill()
    {
        match.RunSeconds(3f);
        Assert.Equal(119f, match.Gui.time);
        Assert.False(match.Gui.timeText!.SceneObject.ActiveSelf);
        Assert.True(match.Gui.mainMenuPanel!.ActiveSelf);
        Assert.False(match.Gui.rankingPanel!.ActiveSelf);
    }

    [Fact]
    public void PlayShowsTheGameHudAndTheTimerCountsInScaledTime()
    {
        match.Gui.OnPlayButtonPressed();
        Assert.Equal((false, true, true, true), (match.Gui.mainMenuPanel!.ActiveSelf, match.Gui.rankingPanel!.ActiveSelf, match.Gui.restartPanel!.ActiveSelf, match.Gui.timeText!.SceneObject.ActiveSelf));
        match.World.Time.TimeScale = 0.5f;
        match.RunSeconds(2f);
        Assert.InRange(match.Gui.time, 117.9f, 118.1f);
        Assert.Equal("1:58", match.Gui.timeText.Text);
    }

    [Fact]
    public void AtZeroEveryFrameShowsZeroAndRaisesTimesUp()
    {
        match.Gui.OnPlayButtonPressed();
        match.Gui.time = 0.01f;
        match.World.RunFrames(1);
        Assert.Equal(0, timesUp);
        match.World.RunFrames(3);
        Assert.Equal(3, timesUp);
        Assert.Equal("0:0", match.Gui.timeText!.Text);
        Assert.Equal(0f, match.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void OnlyFirstPlaceColoursTheTimeOutLine(int place, bool coloured)
    {
        var before = match.Gui.timeOutPlaceText!.Color;
        match.Gui.OnTimesUp(place);
        Assert.Equal($"Your place is {place}", match.Gui.timeOutPlaceText.Text);
        Assert.Equal(coloured ? match.Gui.firstPlaceColor : before, match.Gui.timeOutPlaceText.Color);
        Assert.True(match.Gui.timeOutPanel!.ActiveSelf);

        var gameOverColour = match.Gui.gameOverPlaceText!.Color;
        match.Gui.OnGameOver(1);
        Assert.Equal(gameOverColour, match.Gui.gameOverPlaceText.Color);
        Assert.True(match.Gui.timeOutPanel.ActiveSelf);
    }

    [Fact]
    public void ThePlayersPodiumRowGetsItsColourBehindBlackLettering()
    {
        var designed = match.Gui.StartScoreColor;
        match.Gui.OnScoreChanged(new List<RankItem>
        {
            new("Bot A", 9, BotColour),
            new("Player", 7, PlayerColour),
            new("Bot B", 5, BotColour),
        });

        var (texts, images) = (match.Gui.ScoreTexts, match.Gui.ScoreImages);
        Assert.Equal(new[] { "9 - Bot A", "7 - Player", "5 - Bot B" }, texts.Select(t => t!.Text));
        Assert.Equal(new[] { designed, PlayerColour, designed }, images.Select(i => i!.Color));
        Assert.Equal(Color.Black, texts[1]!.Color);
        Assert.All(new[] { texts[0]!, texts[2]! }, t => Assert.True(ReadableColor.Contrast(t.Color, designed) >= 4.5f));
    }

    [Fact]
    public void ADeadCarsRowStaysMarkedUntilAnotherCarTakesItsNameInALaterFrame()
    {
        var ranking = match.Ranking;
        ranking.OnScoreChanged("Bot A", 9, BotColour);
        ranking.OnScoreChanged("Player", 7, PlayerColour);
        ranking.OnScoreChanged("Bot B", 5, BotColour);
        ranking.OnScoreChanged("Bot C", 2, BotColour);
        var texts = match.Gui.ScoreTexts;
        var alive = texts[0]!.Color;

        ranking.OnCarDeath("Bot A");
        ranking.OnScoreChanged("Bot A", 8, BotColour); // the dying car's own last report, in the frame it died
        Assert.Equal($"{MyGUI.DeadMark} 8 - Bot A", texts[0]!.Text);
        Assert.NotEqual(alive, texts[0]!.Color);
        Assert.True(ReadableColor.Contrast(texts[0]!.Color, match.Gui.StartScoreColor) >= 4.5f);

        // The player's own line under the podium is marked too, and loses the player's colour.
        ranking.OnScoreChanged("Bot B", 20, BotColour);
        ranking.OnScoreChanged("Bot C", 21, BotColour);
        ranking.OnCarDeath("Player");
        Assert.Equal($"{MyGUI.DeadMark} 4th  You  7", match.Gui.playerPlaceText!.Text);
        Assert.Equal(match.Gui.StartScoreColor, match.Gui.playerPlaceImage!.Color);

        match.World.RunFrames(1);
        ranking.OnScoreChanged("Bot A", 1, BotColour); // a new bot under the dead one's name
        Assert.DoesNotContain(texts, t => t!.Text.Contains("Bot A", StringComparison.Ordinal));
        Assert.False(ranking.Ranks.Single(r => r.Nickname == "Bot A").IsDead);
        Assert.True(ranking.Ranks.Single(r => r.Nickname == "Player").IsDead);
    }

    [Fact]
    public void AReportOfTwoRowsChangesNothing()
    {
        match.Gui.OnScoreChanged(new List<RankItem> { new("Player", 7, PlayerColour), new("Bot", 5, BotColour) });
        Assert.All(match.Gui.ScoreTexts, t => Assert.Equal(string.Empty, t!.Text));
    }
}
