using BlockArena.Input;
using BlockArena.Match;
using BlockArena.Match.Analytics;
using Core;
using Engine;

namespace Game.Tests.Support;

/// <summary>
/// The real game scene loaded in a world of its own (with its own match counter, analytics services and pointer
/// events), one frame run; the world is current on the test's thread until dispose.
/// </summary>
internal sealed class GameSceneWorld : IDisposable
{
    private readonly CurrentWorldScope current;

    /// <param name="seed">The world's seed.</param>
    /// <param name="overrides">Designer values as <c>Type.field</c> and text, applied before the scene loads.</param>
    public GameSceneWorld(int seed = 0, params (string Key, string Value)[] overrides)
    {
        World = new World(seed);
        World.Log.WriteToConsole = false;
        current = World.MakeCurrent();
        TestWorld.UseTestAnalytics(World);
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

    public void Dispose() => current.Dispose();
}
