using Engine;
using Game.Tests.Support;

namespace Game.Tests.Match;

public sealed class GameControllerTests : IDisposable
{
    private readonly MatchFixture match = new();

    public void Dispose() => match.Dispose();

    [Fact]
    public void SceneStartSetsPaceAndSpeedAndTheHudCountsFromOneSecondLess()
    {
        Assert.Equal((60, 1f), (match.World.Time.TargetFrameRate, match.World.Time.TimeScale));
        Assert.Equal(119f, match.Gui.time);
        Assert.False(match.Player!.CanMove);
    }

    [Fact]
    public void MatchesAreReportedFromTwoUpAndCompletionRepeatsTheStartNumber()
    {
        match.Gui.OnPlayButtonPressed();
        Assert.True(match.Player!.CanMove);
        match.Gui.OnRestartButtonPressed();
        match.World.RunFrames(1);
        match.Gui.OnPlayButtonPressed();

        Assert.Equal(
            new[] { "progression|Start", "events|Level 2", "progression|Complete", "events|Level 2", "progression|Start", "events|Level 3" },
            match.Sent);
        Assert.Equal(1, BlockArena.Match.Analytics.AnalyticsAggregator.Records.Count(r => r.Name == "initialized"));
        Assert.Equal(3, Core.GameController.level);
    }

    [Fact]
    public void DeathWithTimeLeftShowsGameOverTwoSecondsLaterAndTheTimeOutStillFollows()
    {
        match.Gui.OnPlayButtonPressed();
        match.Ranking.OnScoreChanged("Player", 3, Color.Red);
        match.Player!.OnDeath();
        match.RunSeconds(1.9f);
        Assert.False(match.Gui.gameOverPanel!.ActiveSelf);
        match.RunSeconds(0.2f);
        Assert.True(match.Gui.gameOverPanel.ActiveSelf);
        Assert.Equal("Your place is 1", match.Gui.gameOverPlaceText!.Text);
        Assert.Contains(match.World.Log.Captured, e => e.Message == "Lose");

        match.RunSeconds(118f);
        Assert.True(match.Gui.timeOutPanel!.ActiveSelf);
        Assert.Equal(0f, match.World.Time.TimeScale);
    }

    [Fact]
    public void DeathInTheLastSecondsEndsInATimeOutAndTheGameOverPanelNeverShows()
    {
        match.Gui.OnPlayButtonPressed();
        match.RunSeconds(118f);
        match.Player!.OnDeath();
        match.RunSeconds(10f);
        Assert.True(match.Gui.timeOutPanel!.ActiveSelf);
        Assert.False(match.Gui.gameOverPanel!.ActiveSelf);
        Assert.Equal("0:0", match.Gui.timeText!.Text);
        Assert.Equal("Your place is 0", match.Gui.timeOutPlaceText!.Text);
    }

    [Fact]
    public void PauseFreezesTheMatchAndResumeGoesOnWhereItStopped()
    {
        // Nothing to pause in the menu.
        PressKey(Key.Escape);
        Assert.False(match.Controller.IsPaused);

        match.Gui.OnPlayButtonPressed();
        match.RunSeconds(3f);
        match.Player!.OnDeath(); // a pending game-over delay must wait out the pause too
        PressKey(Key.P);
        Assert.True(match.Gui.IsPauseShown);
        Assert.Equal(0f, match.World.Time.TimeScale);
        var frozenAt = match.Gui.time;
        match.RunSeconds(30f);
        Assert.Equal(frozenAt, match.Gui.time);
        Assert.False(match.Gui.gameOverPanel!.ActiveSelf);

        PressKey(Key.Escape);
        Assert.False(match.Gui.IsPauseShown);
        Assert.Equal(1f, match.World.Time.TimeScale);
        match.RunSeconds(2.1f);
        Assert.True(match.Gui.gameOverPanel.ActiveSelf);
        Assert.InRange(match.Gui.time, frozenAt - 2.3f, frozenAt - 2f);

        // Over an end panel the keys do nothing, and a time-out's freeze is never lifted by them.
        match.RunSeconds(120f);
        PressKey(Key.Escape);
        PressKey(Key.Escape);
        Assert.Equal(0f, match.World.Time.TimeScale);
        Assert.False(match.Gui.IsPauseShown);
    }

    [Fact]
    public void ResumeButtonContinuesAndQuitEndsTheRunWithItsQuitHooks()
    {
        match.Gui.OnPlayButtonPressed();
        match.Gui.OnPauseButtonPressed();
        Assert.True(match.Controller.IsPaused);
        match.Gui.OnResumeButtonPressed();
        Assert.False(match.Controller.IsPaused);
        Assert.Equal(1f, match.World.Time.TimeScale);

        match.Gui.OnPauseButtonPressed();
        match.Gui.OnQuitButtonPressed();
        Assert.True(match.World.QuitRequested);
    }

    [Fact]
    public void TheLastBotsDeathShowsTheEffectAtOnceAndTheWinPanelLaterWhileTheTimerRuns()
    {
        var bot = match.Bots.CreateBot(active: false, Color.Red)!;
        match.Gui.OnPlayButtonPressed();
        bot.OnDeath();
        match.World.RunFrames(1);
        Assert.Contains(match.World.Log.Captured, e => e.Message == "Win");
        Assert.True(match.WinEffect.ActiveSelf);
        Assert.False(match.Gui.winPanel!.ActiveSelf);
        match.RunSeconds(2.1f);
        Assert.True(match.Gui.winPanel.ActiveSelf);
        Assert.False(match.Gui.rankingPanel!.ActiveSelf);
        Assert.True(match.Gui.time < 117f);
    }

    [Fact]
    public void ARestartAfterATimeOutRunsAtNormalSpeed()
    {
        match.Gui.OnPlayButtonPressed();
        match.Gui.time = 0.01f;
        match.World.RunFrames(3);
        Assert.Equal(0f, match.World.Time.TimeScale);
        match.Gui.OnRestartButtonPressed();
        match.World.RunFrames(1);
        Assert.Equal(1f, match.World.Time.TimeScale);
        Assert.True(match.Gui.mainMenuPanel!.ActiveSelf);
    }

    [Fact]
    public void ARestartDropsAPendingEndPanel()
    {
        match.Gui.OnPlayButtonPressed();
        match.Player!.OnDeath();
        match.RunSeconds(1f);
        match.Gui.OnRestartButtonPressed();
        match.RunSeconds(3f);
        Assert.False(match.Gui.gameOverPanel!.ActiveSelf);
        Assert.True(match.Gui.mainMenuPanel!.ActiveSelf);
    }

    private void PressKey(Key key)
    {
        match.World.Input.QueueKey(key, true);
        match.World.RunFrames(1);
        match.World.Input.QueueKey(key, false);
        match.World.RunFrames(1);
    }
}
