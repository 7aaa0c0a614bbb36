using Engine;
using Tests.Shared;

namespace Game.Tests.Support;

internal static class TestWorld
{
    /// <summary>A world with one registered scene loaded (built by <paramref name="build"/>), log captured and quiet.</summary>
    /// <param name="configure">Runs once before the scene first loads (services that a reload keeps).</param>
    public static World Create(Action<World>? build = null, string sceneName = "Main", int seed = 0, Action<World>? configure = null)
    {
        var world = new World(seed);
        world.Log.WriteToConsole = false;
        world.Log.StartCapture();
        configure?.Invoke(world);
        world.Scenes.Register(sceneName, build ?? (_ => { }));
        world.Scenes.LoadSceneNow(sceneName);
        return world;
    }

    /// <summary>Analytics services of the world's own, writing to a fresh temp file with the placeholder key.</summary>
    public static void UseTestAnalytics(World world) =>
        BlockArena.Match.Analytics.AnalyticsServices.Use(world, new BlockArena.Match.Analytics.AnalyticsSettings(
            TempFile("analytics.jsonl"), BlockArena.Match.Analytics.AnalyticsSettings.PlaceholderKey, "test"));

    /// <summary>A path named <paramref name="name"/> in a fresh folder of its own.</summary>
    public static string TempFile(string name) => TempFolder.NewFile(name);
}
