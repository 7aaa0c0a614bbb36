using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BlockArena.Content;
using BlockArena.Match;
using Engine;

namespace Bench;

/// <summary>
/// A full default match headless: the game scene with its five bots, Play pressed, then the whole countdown of
/// 119 seconds (7,140 frames of 1/60 s, physics included; the time-out freezes the game right after). One
/// operation is one match, so game seconds per wall second = 119 / (mean in seconds). The allocation column, divided by the
/// frame count, shows what a frame allocates once the match runs (scene building included).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class MatchBenchmark
{
    public const float MatchSeconds = 119f;

    private World world = null!;
    private string folder = null!;

    [Params(0)]
    public int Seed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "blockarena-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable("BLOCKARENA_ANALYTICS_FILE", Path.Combine(folder, "analytics.jsonl"));
    }

    [IterationSetup]
    public void NewMatch()
    {
        world = new World(Seed, new Log { WriteToConsole = false });
        World.Current = world;
        world.SetService(new Preferences(Path.Combine(folder, "prefs.json"), world.Log));
        GameScene.Register(world);
        world.Scenes.LoadSceneNow(0);
        world.RunFrames(1);
        world.FindObjectOfType<MyGUI>()!.OnPlayButtonPressed();
    }

    [Benchmark]
    public int FullMatch()
    {
        world.RunFrames((int)(MatchSeconds * 60f));
        return world.Time.FrameCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Current = null;
        Directory.Delete(folder, recursive: true);
    }
}
