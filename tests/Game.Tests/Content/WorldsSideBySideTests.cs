using BlockArena.Input;
using Engine;
using Engine.Reporting;
using Engine.Settings;
using Game.Tests.Support;

namespace Game.Tests.Content;

/// <summary>
/// Worlds stepped at once on threads of their own share nothing: not the match counter, the analytics services,
/// the pointer events, the shared routine host, the toolkit's registries or the current world.
/// </summary>
public sealed class WorldsSideBySideTests
{
    [Theory]
    [InlineData("GameScene")]
    [InlineData("Toolkit")]
    public void TwoWorldsSteppedOnTwoThreadsAtOnceEndAsEachDoesAlone(string scene)
    {
        var alone = new[] { Play(scene, 3), Play(scene, 8) };

        var together = new string[2];
        using var start = new Barrier(2);
        var threads = new[] { 0, 1 }.Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            together[i] = Play(scene, i == 0 ? 3 : 8);
        })).ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        Assert.Equal(alone[0], together[0]);
        Assert.Equal(alone[1], together[1]);
        if (scene == "GameScene")
        {
            // Two matches each, the second after a reload, counted and reported by each world for itself.
            Assert.All(alone, r => Assert.Contains("\"matchCounter\":3", r));
            Assert.NotEqual(alone[0], alone[1]);
        }
    }

    /// <summary>
    /// 14 s of the scene with the autopilot on the calling thread: in the game scene a short match, its time-out,
    /// the restart that reloads the scene and the next Play. The report without its wall-clock timing.
    /// </summary>
    private static string Play(string scene, int seed)
    {
        var world = new World(seed);
        world.Log.WriteToConsole = false;
        using var current = world.MakeCurrent();
        TestWorld.UseTestAnalytics(world);
        world.SetService(new Preferences(TestWorld.TempFile("prefs.json"), world.Log));
        var overrides = world.Service(w => new DesignerOverrides(w));
        overrides.Set("GameController.time", "3");
        overrides.Set("MyGUI.time", "2");
        AutopilotSwitch.Of(world).Enabled = true;
        App.GameScenes.RegisterGameScenes(world);
        world.Scenes.LoadSceneNow(scene == "GameScene" ? 0 : world.Scenes.IndexOf(scene));
        world.RunFrames(14 * 60);

        var report = Report.Capture(world).Root;
        report.Remove("timing");
        return report.ToJsonString();
    }
}
