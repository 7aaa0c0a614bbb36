using BlockArena.Blocks;
using BlockArena.Cars;
using BlockArena.Content.Effects;
using BlockArena.Input;
using BlockArena.Match;
using BlockArena.Match.Analytics;
using Core;
using Engine;
using Engine.UI;
using Game.Tests.Support;
using Utilities.AlphaAnimation;
using Utilities.Particles;

namespace Game.Tests.Content;

/// <summary>The game scene's effects, driven by the cars' and the HUD's own events.</summary>
public sealed class EffectsTests : IDisposable
{
    private readonly GameSceneWorld scene;
    private readonly World world;

    public EffectsTests()
    {
        // The player's car alone: the bots' own fights would play effects of their own.
        scene = new GameSceneWorld(overrides: ("BotController.botsCount", "0"));
        world = scene.World;
    }

    private MatchEffects Effects => world.FindObjectOfType<MatchEffects>()!;

    private Player Player => world.FindObjectOfType<Player>()!;

    private MyGUI Gui => world.FindObjectOfType<MyGUI>()!;

    public void Dispose() => scene.Dispose();

    [Fact]
    public void ADeathBlastsInTheCarsColourFromThePoolAndTheGameOverPanelFadesIn()
    {
        Gui.OnPlayButtonPressed();
        world.RunFrames(5);
        var player = Player;
        player.GetComponentInChildren<MainBlock>()!.Death();
        Assert.Equal(1, Effects.Requested[EffectNames.CarDeath]);
        var controller = ParticleEffectsController.Instance!;
        var blast = Single(controller, EffectNames.CarDeath);
        Assert.Equal(player.carColor, blast.StartColor);
        Assert.Equal(player.GetComponentInChildren<MainBlock>()!.Transform.Position, blast.Transform.Position);

        world.RunFrames(180);
        Assert.Equal(0, controller.PlayingCount);
        var panel = Gui.gameOverPanel!;
        Assert.True(panel.ActiveInHierarchy);
        var parts = panel.GetComponentsInChildren<Renderable>(includeInactive: true);
        Assert.NotEmpty(parts);
        Assert.All(parts, p => Assert.Equal(p.UpperBound, p.Color.A, 3));
    }

    [Fact]
    public void HitsDropsAndPicksPlayTheirEffectsWithCooldownsAndNothingIsHeardAfterTheSceneIsGone()
    {
        Gui.OnPlayButtonPressed();
        world.RunFrames(2);
        var blocks = Player.GetComponentsInChildren<Block>();
        var events = BlockEvents.Of(world);
        events.RaiseHit(blocks[0]);
        events.RaiseHit(blocks[1]);
        events.RaiseDrop(blocks[2]);
        events.RaisePick(blocks[3], Player.Transform);
        Assert.Equal(2, Effects.Requested[EffectNames.DrillHit]);
        var controller = ParticleEffectsController.Instance!;
        Assert.Equal(3, controller.PlayingCount);
        Assert.Equal(blocks[2].MeshRenderer!.BodyColor, Single(controller, EffectNames.BlockKnockedOff).StartColor);

        world.RunFrames(6);
        events.RaiseHit(blocks[0]);
        Assert.Equal(2, controller.Transform.Children.Count(c => c.Name == EffectNames.DrillHit));

        var effects = Effects;
        world.Destroy(effects.SceneObject);
        world.RunFrames(1);
        events.RaiseHit(blocks[0]);
        Assert.Equal(3, effects.Requested[EffectNames.DrillHit]);
    }

    [Fact]
    public void TheWinEffectSpringsOpenAndBurstsConfettiThreeTimes()
    {
        var win = world.FindObject("WinEffect", includeInactive: true)!;
        win.SetActive(true);
        Assert.Equal(1, Effects.Requested[EffectNames.Confetti]);
        Assert.True(win.Transform.LocalScale.X < 0.1f);
        world.RunFrames(21);
        Assert.True(win.Transform.LocalScale.X > 1.05f, "the ring overshoots as it springs open");
        world.RunFrames(60);
        Assert.Equal(3, Effects.Requested[EffectNames.Confetti]);
        Assert.Equal(1f, win.Transform.LocalScale.X, 3);

        // The show is over after a few seconds: the ring shrinks away and is switched off.
        world.RunFrames(60);
        Assert.True(win.ActiveSelf);
        world.RunFrames(120);
        Assert.False(win.ActiveSelf);
        Assert.Equal(3, Effects.Requested[EffectNames.Confetti]);
    }

    private static Engine.Rendering.ParticleSystem Single(ParticleEffectsController controller, string name) =>
        controller.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name == name && o.ActiveSelf)
            .GetComponent<Engine.Rendering.ParticleSystem>()!;

    [Fact]
    public void AShownPanelStartsSeeThroughAndFadesInEvenWhileTimeIsFrozen()
    {
        var panel = Gui.winPanel!;
        var background = panel.GetComponent<Image>() ?? panel.GetComponentInChildren<Image>(includeInactive: true)!;
        var adapter = background.GetComponent<AlphaAnimatedImage>()!;
        panel.SetActive(true);
        Assert.InRange(background.Color.A, 0f, 0.1f);
        world.RunFrames(30);
        Assert.Equal(adapter.UpperBound, background.Color.A, 3);

        // The time-out shows its panel and then sets the time scale to 0 in the same frame.
        Gui.OnPlayButtonPressed();
        world.RunFrames(2);
        world.FindObjectOfType<GameController>()!.OnTimesUp();
        Assert.Equal(0f, world.Time.TimeScale);
        world.RunFrames(3);
        Assert.InRange(PanelOpacity.Of(Gui.timeOutPanel!), 0.05f, 0.5f);
        world.RunFrames(30);
        Assert.Equal(1f, PanelOpacity.Of(Gui.timeOutPanel!), 3);
    }

    [Theory]
    [InlineData("gameOver,timeOut,win")]
    [InlineData("win,gameOver")]
    [InlineData("timeOut,gameOver")]
    public void TheNewestEndPanelIsDrawnInFrontOfTheOthersWhichStayUp(string endings)
    {
        var order = endings.Split(',');

        // Each ending comes twice (the time-out is raised every frame): a repeat does not bring its panel forward.
        foreach (var ending in order.Concat(order))
        {
            switch (ending)
            {
                case "gameOver": Gui.OnGameOver(4); break;
                case "timeOut": Gui.OnTimesUp(4); break;
                default: Gui.OnWin(); break;
            }
        }

        world.RunFrames(30);
        var shown = Gui.ShownEndPanels().Select(p => p.Name).ToArray();
        Assert.Equal(order.Select(e => char.ToUpperInvariant(e[0]) + e[1..] + "Panel"), shown);

        // The front panel's card is opaque and covers the cards below it whole.
        var cards = Gui.ShownEndPanels().Select(p => p.Transform.Find("Card")!.GetComponent<UiRect>()!).ToArray();
        var front = cards[^1];
        Assert.Equal(1f, front.GetComponent<Image>()!.Color.A, 3);
        Assert.All(cards, c => Assert.Equal(front.GetScreenRect(), c.GetScreenRect()));
    }

    [Fact]
    public void ThePlayersPodiumRowPulsesWhenItsScoreChanges()
    {
        Gui.OnPlayButtonPressed();
        world.RunFrames(2);
        var pulse = world.FindObjectOfType<PodiumPulse>()!;
        var player = Player;
        var ranking = world.FindObjectOfType<RankingController>()!;
        ranking.OnScoreChanged("Bot A", 50, Color.Red);
        ranking.OnScoreChanged("Bot B", 1, Color.Blue);
        var before = pulse.Pulses;
        player.Score += 3;
        world.RunFrames(1);
        Assert.Equal(before + 1, pulse.Pulses);

    }
}
