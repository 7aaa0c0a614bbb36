using System.Diagnostics;
using BlockArena.Content;
using BlockArena.Match;
using Engine;
using Engine.UI;
using Engine.Window;
using Engine.Window.Ui;

namespace WindowBench;

/// <summary>
/// The game itself in the window: the game scene, Play pressed, then a default match with its five bots, paced
/// at the game's 60 frames per second. Reports the frame rate held, the median and 95th-percentile frame interval,
/// the process's CPU time per frame (the frame's cost; the rest of the interval is the wait for the next frame) and
/// what a frame allocates.
/// </summary>
internal static class MatchRun
{
    public static int Run(int frames, int warmup, string? screenshotDirectory)
    {
        var folder = Path.Combine(Path.GetTempPath(), "blockarena-windowbench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable("BLOCKARENA_ANALYTICS_FILE", Path.Combine(folder, "analytics.jsonl"));
        var world = new World(seed: 1, new Log { WriteToConsole = false });
        World.Current = world;
        world.SetService(new Preferences(Path.Combine(folder, "prefs.json"), world.Log));
        GameScene.Register(world);

        using var window = new GameWindow(world, new WindowOptions { Title = "WindowBench match", Resizable = false });
        using var ui = new UiOverlayDrawer();
        window.AddOverlay(ui);
        world.SetService<ITextMeasurer>(ui.TextMeasurer);
        world.Scenes.LoadSceneNow(0);

        var samples = new double[frames];
        var frame = 0;
        var previous = 0L;
        long allocatedAtStart = 0;
        var cpuAtStart = TimeSpan.Zero;
        var wallAtStart = 0L;
        var process = Process.GetCurrentProcess();
        window.Run(
            _ => frame < warmup + frames + 1,
            w =>
            {
                if (frame == 1)
                {
                    w.FindObjectOfType<MyGUI>()!.OnPlayButtonPressed();
                }

                var now = Stopwatch.GetTimestamp();
                if (frame == warmup)
                {
                    GC.Collect();
                    allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                    process.Refresh();
                    cpuAtStart = process.TotalProcessorTime;
                    now = Stopwatch.GetTimestamp();
                    wallAtStart = now;
                }
                else if (frame > warmup)
                {
                    samples[frame - warmup - 1] = Stopwatch.GetElapsedTime(previous, now).TotalMilliseconds;
                }

                previous = now;
                frame++;
            },
            screenshotDirectory is null ? null : Path.Combine(screenshotDirectory, "bench-match.png"));

        var wall = Stopwatch.GetElapsedTime(wallAtStart).TotalSeconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        process.Refresh();
        var cpu = (process.TotalProcessorTime - cpuAtStart).TotalMilliseconds / frames;
        Array.Sort(samples);
        var bots = world.FindObjectOfType<BlockArena.Cars.BotController>()?.Bots.Count ?? 0;
        Console.WriteLine($"match in the window {world.Screen.Width}x{world.Screen.Height}, {bots} bots, {frames} frames after {warmup} warm-up frames, paced at 60");
        Console.WriteLine("fps held   median ms   p95 ms   process CPU ms/frame   allocated B/frame   objects drawn");
        Console.WriteLine($"{frames / wall,8:F1} {samples[frames / 2],11:F2} {samples[(int)(frames * 0.95)],8:F2} {cpu,22:F2} {allocated / (double)frames,19:F0} {window.LastDrawnCount,15}");
        World.Current = null;
        Directory.Delete(folder, recursive: true);
        return 0;
    }
}
