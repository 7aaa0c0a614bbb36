using BlockArena.Cars;
using BlockArena.Input;
using BlockArena.Match;
using BlockArena.Match.Analytics;
using Core;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Input;

/// <summary>The autopilot in the game's own scene, with the loose blocks and wheels the scene lays out.</summary>
public sealed class AutopilotMatchTests
{
    [Fact]
    public void OverAScriptedMinuteTheAutopilotCollectsAndOutscoresAStandingCar()
    {
        var (pilotScore, picked, start, pilot) = PlayAMinute(autopilot: true);
        var (standingScore, _, _, _) = PlayAMinute(autopilot: false);

        Assert.True(pilot.CanMove, "the autopilot pressed Play");
        Assert.True(picked >= 10, $"picked {picked} items in a minute");
        Assert.True(pilotScore >= start + 10, $"score {pilotScore} from {start}");
        Assert.True(pilotScore > standingScore, $"autopilot {pilotScore}, standing car {standingScore}");
    }

    /// <summary>One minute of the game scene, seed 3: with the autopilot, or with nobody at the wheel.</summary>
    private static (int Score, int Picked, int Start, Player Player) PlayAMinute(bool autopilot)
    {
        var world = new World(3);
        world.Log.WriteToConsole = false;
        using var current = world.MakeCurrent();
        TestWorld.UseTestAnalytics(world);
        world.SetService(new Preferences(TestWorld.TempFile("prefs.json"), world.Log));
        AutopilotSwitch.Of(world).Enabled = autopilot;
        App.GameScenes.RegisterGameScenes(world);
        world.Scenes.LoadSceneNow(0);
        world.RunFrames(1);

        var player = world.FindObjectOfType<Player>()!;
        var start = player.Score;
        var picked = 0;
        player.ItemAdded += (_, _, _) => picked++;
        Assert.Equal(autopilot, world.FindObjectOfType<Autopilot>() is not null);
        world.RunFrames(60 * 60);
        return (player.Score, picked, start, player);
    }
}
