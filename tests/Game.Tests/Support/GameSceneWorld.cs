using BlockArena.Input;
using BlockArena.Match;
using BlockArena.Match.Analytics;
using Core;
using Engine;

namespace Game.Tests.Support;

/// <summary>
/// The real game scene loaded in a world of its own, one frame run, with the process-wide state it touches (the
/// current world, the match counter, analytics, the pointer events) set up for a test and put back on dispose. Its
/// users run in the "ProcessWide" collection.
/// </summary>
internal sealed class GameSceneWorld : IDisposable
{
    /// <param name="seed">The world's seed.</param>
    /// <param name="overrides">Designer values as <c>Type.field</c> and text, applied before the scene loads.</param>
    public GameSceneWorld(int seed = 0, params (string Key, string Value)[] overrides)
    {
        World = new World(seed);
        World.Log.WriteToConsole = false;
        World.Current = World;
        GameController.ResetLevelForTests();
        InputController.ClearEvents();
        AnalyticsAggregator.ResetForTests(new AnalyticsSettings(TestWorld.TempFile("analytics.jsonl"), AnalyticsSettings.PlaceholderKey, "test"));
        World.SetService(new Preferences(TestWorld.TempFile("prefs.json"), World.Log));
        foreach (var (key, value) in overrides)
        {
            World.Service(w => new Engine.Settings.DesignerOverrides(w)).Set(key, value);
        }

        App.GameScenes.RegisterGameScenes(World);
        World.Scenes.LoadSceneNow(0);
        World.RunFrames(1);
    }

    public World World { get; }

    public void Dispose()
    {
        World.Current = null;
        AnalyticsAggregator.ResetForTests(null);
        GameController.ResetLevelForTests();
        InputController.ClearEvents();
    }
}
