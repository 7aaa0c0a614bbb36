using System.Diagnostics;
using System.Globalization;
using BlockArena.Content;
using BlockArena.Input;
using BlockArena.Match;
using Engine;
using Engine.Settings;
using Engine.UI;
using Engine.Window;
using Engine.Window.Ui;

namespace WindowBench;

/// <summary>
/// The game itself in the window: the game scene, Play pressed, then a match (by default the five-bot one, the
/// player driving straight on), paced at the game's 60 frames per second. Reports the frame rate held, the
/// median and 95th-percentile frame interval, the process's CPU time per frame (the frame's cost; the rest of
/// the interval is the wait for the next frame), what a frame allocates, and the drawing's own share of both:
/// its time per frame and the bytes allocated while drawing.
/// With <see cref="MatchRunOptions.Freeze"/> the match stands still after the warm-up (time scale 0) and the
/// frames run unpaced: every measured frame then draws the same picture, so the figures are the drawing's
/// cost of that scene alone, repeatable from run to run, which the playing match (its crowd moving) is not.
/// </summary>
internal static class MatchRun
{
    public static int Run(MatchRunOptions options, string? screenshotDirectory)
    {
        var frames = options.Frames;
        var warmup = options.Warmup;
        var folder = Path.Combine(Path.GetTempPath(), "blockarena-windowbench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable("BLOCKARENA_ANALYTICS_FILE", Path.Combine(folder, "analytics.jsonl"));
        var world = new World(seed: 1, new Log { WriteToConsole = false });
        World.Current = world;
        world.SetService(new Preferences(Path.Combine(folder, "prefs.json"), world.Log));
        var overrides = world.Service(w => new DesignerOverrides(w));
        overrides.Set("GameController.time", "3600");
        if (options.Bots is { } bots)
        {
            overrides.Set("BotController.botsCount", bots.ToString(CultureInfo.InvariantCulture));
        }

        if (options.Loose is { } loose)
        {
            overrides.Set("LooseItemsSpawner.blockCount", loose.ToString(CultureInfo.InvariantCulture));
        }

        AutopilotSwitch.Of(world).Enabled = options.Autopilot;
        GameScene.Register(world);

        using var window = new GameWindow(world, new WindowOptions { Title = "WindowBench match", Resizable = false, TargetFps = 0, PresentLate = options.PresentNow ? false : null });

        // No real input (the pointer over the window or a lost focus must not steer or pause the measured match),
        // and frames of 1/60 s whatever the clock: the seeded match then plays the same in every run, to the
        // picture it stands still on.
        window.FeedRealInput = false;
        window.FixedFrameSeconds = 1f / 60f;
        using var ui = new UiOverlayDrawer();
        window.AddOverlay(ui);
        world.SetService<ITextMeasurer>(ui.TextMeasurer);
        var drawing = new MeasuredRenderer(world.Renderer!);
        world.Renderer = drawing;
        world.Scenes.LoadSceneNow(0);

        var samples = new double[frames];
        var frame = 0;
        var previous = 0L;
        long allocatedAtStart = 0;
        var cpuAtStart = TimeSpan.Zero;
        var rendererCpuAtStart = TimeSpan.Zero;
        var wallAtStart = 0L;
        var process = Process.GetCurrentProcess();
        window.Run(
            _ => frame < warmup + frames + 1,
            w =>
            {
                if (frame == 1 && !options.Autopilot)
                {
                    w.FindObjectOfType<MyGUI>()!.OnPlayButtonPressed();
                }

                if (options.Freeze && frame >= warmup)
                {
                    // Set every frame: the game fixes the rate and the scale at moments of its own.
                    w.Time.TimeScale = 0f;
                    w.Time.TargetFrameRate = -1;
                }

                var now = Stopwatch.GetTimestamp();
                if (frame == warmup)
                {
                    // Read before the allocation count starts: reading /proc allocates.
                    rendererCpuAtStart = RendererThreads.CpuTime();
                    GC.Collect();
                    allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                    drawing.Reset();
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
        var rendererCpu = (RendererThreads.CpuTime() - rendererCpuAtStart).TotalMilliseconds / frames;
        Array.Sort(samples);
        var botCount = world.FindObjectOfType<BlockArena.Cars.BotController>()?.Bots.Count ?? 0;
        Console.WriteLine($"match in the window {world.Screen.Width}x{world.Screen.Height}, {botCount} bots, {frames} frames after {warmup} warm-up frames, "
            + (options.Freeze ? "standing still, unpaced" : "paced at 60") + (options.PresentNow ? ", each frame presented at once" : string.Empty));
        Console.WriteLine("fps held   median ms   p95 ms   process CPU ms/frame (llvmpipe's threads)   allocated B/frame   drawing ms (median, p95)   drawing B/frame   objects drawn");
        var (drawMedian, drawP95) = drawing.Percentiles();
        Console.WriteLine($"{frames / wall,8:F1} {samples[frames / 2],11:F2} {samples[(int)(frames * 0.95)],8:F2} {cpu,22:F2} {$"({rendererCpu:F2})",20} {allocated / (double)frames,19:F0} "
            + $"{drawMedian,13:F2} {drawP95,8:F2} {drawing.AllocatedBytes / (double)Math.Max(1, drawing.Frames),20:F0} {window.LastDrawnCount,15}");
        World.Current = null;
        Directory.Delete(folder, recursive: true);
        return 0;
    }
}
