using Engine;
using Tests.Shared;

namespace Game.Tests.Support;

internal static class TestWorld
{
    /// <summary>A world with one registered scene loaded (built by <paramref name="build"/>), log captured and quiet.</summary>
    public static World Create(Action<World>? build = null, string sceneName = "Main", int seed = 0)
    {
        var world = new World(seed);
        world.Log.WriteToConsole = false;
        world.Log.StartCapture();
        world.Scenes.Register(sceneName, build ?? (_ => { }));
        world.Scenes.LoadSceneNow(sceneName);
        return world;
    }

    /// <summary>A path named <paramref name="name"/> in a fresh folder of its own.</summary>
    public static string TempFile(string name) => TempFolder.NewFile(name);
}
