using BenchmarkDotNet.Attributes;
using BlockArena.Content;
using BlockArena.Input;
using BlockArena.Match;
using Engine;

namespace Bench;

/// <summary>
/// One frame of the game's own match, headless, once the match has run for ten seconds: with the player's car
/// driven by the autopilot, or left to drive straight on. The difference is what the autopilot costs a frame;
/// its choices scan the scene's cars and colliders ten times a second and must not allocate.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class AutopilotMatchBenchmark
{
    private const float Dt = 1f / 60f;
    private World world = null!;
    private string folder = null!;

    [Params(false, true)]
    public bool Autopilot { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("autopilot-bench-").FullName;
        Environment.SetEnvironmentVariable("BLOCKARENA_ANALYTICS_FILE", Path.Combine(folder, "analytics.jsonl"));
        world = new World(5);
        world.Log.WriteToConsole = false;
        World.Current = world;
        world.SetService(new Preferences(Path.Combine(folder, "prefs.json"), world.Log));
        AutopilotSwitch.Of(world).Enabled = Autopilot;
        GameScene.Register(world);
        world.Scenes.LoadSceneNow(GameScene.Name);

        var gui = world.FindObjectOfType<MyGUI>()!;
        if (world.FindObjectOfType<Autopilot>() is { } autopilot)
        {
            // No restart inside the measurement: a reload would be timed as a frame.
            autopilot.restartDelay = 0f;
        }
        else
        {
            gui.OnPlayButtonPressed();
        }

        world.RunFrames(600, Dt);

        // The clock is held off so that no time-out freezes the match while it is measured.
        gui.time = 1e6f;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Current = null;
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void Frame() => world.RunFrame(Dt);
}
