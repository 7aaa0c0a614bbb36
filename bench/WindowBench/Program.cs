using System.Diagnostics;
using Engine;
using Engine.UI;
using Engine.Window;
using Engine.Window.Ui;
using WindowBench;

// Frame cost of the window layer: cubes (every one turning each frame) on a plane with a HUD, drawn unpaced at
// 540 x 960, so the time per frame is the work of the frame (world hooks, drawing, the swap) without any wait.
// Usage: WindowBench [--frames N] [--warmup N] [--screenshot DIR] [--no-ui] [counts...]
//        WindowBench --match [--bots N] [--loose N] [--autopilot] [--freeze] [--present-now] [--frames N] [--warmup N] [--screenshot DIR]:
//        the game's match instead (five bots by default; --freeze: after the warm-up it stands still, drawn unpaced;
//        --present-now: every frame shown at the end of its own drawing, as a graphics card's window does)
if (args is [DisplayProbe.ChildArgument])
{
    return DisplayProbe.RunChild();
}

var frames = 300;
var warmup = 120;
string? screenshotDirectory = null;
var withUi = true;
var match = false;
int? bots = null;
int? loose = null;
var autopilot = false;
var freeze = false;
var presentNow = false;
var counts = new List<int>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames":
            frames = int.Parse(args[++i]);
            break;
        case "--warmup":
            warmup = int.Parse(args[++i]);
            break;
        case "--screenshot":
            screenshotDirectory = args[++i];
            break;
        case "--no-ui":
            withUi = false;
            break;
        case "--match":
            match = true;
            break;
        case "--bots":
            bots = int.Parse(args[++i]);
            break;
        case "--loose":
            loose = int.Parse(args[++i]);
            break;
        case "--autopilot":
            autopilot = true;
            break;
        case "--freeze":
            freeze = true;
            break;
        case "--present-now":
            presentNow = true;
            break;
        default:
            counts.Add(int.Parse(args[i]));
            break;
    }
}

if (counts.Count == 0)
{
    counts.AddRange([200, 2000, 10000]);
}

if (!DisplayProbe.IsUsable(out var reason))
{
    Console.Error.WriteLine($"no display found ({reason}): run under a virtual screen such as xvfb-run");
    return 1;
}

if (match)
{
    return MatchRun.Run(new MatchRunOptions(frames, warmup) { Bots = bots, Loose = loose, Autopilot = autopilot, Freeze = freeze, PresentNow = presentNow }, screenshotDirectory);
}

var world = new World(seed: 1);
var scene = new BenchScene(world, withUi);
using var window = new GameWindow(world, new WindowOptions { Title = "WindowBench", Resizable = false, TargetFps = 0 });
using var ui = new UiOverlayDrawer();
if (withUi)
{
    window.AddOverlay(ui);
    world.SetService<ITextMeasurer>(ui.TextMeasurer);
}

Console.WriteLine($"window {world.Screen.Width}x{world.Screen.Height}, {frames} measured frames after {warmup} warm-up frames, unpaced, {(withUi ? "with" : "without")} UI");
Console.WriteLine("cubes    median ms   p95 ms   process CPU ms/frame   allocated B/frame   objects drawn");
var samples = new double[frames];
foreach (var count in counts.Order())
{
    scene.GrowTo(count);
    var frame = 0;
    var previous = 0L;
    long allocatedAtStart = 0;
    var cpuAtStart = TimeSpan.Zero;
    var process = Process.GetCurrentProcess();

    // Each sample spans one whole loop turn: input, the world's frame with its drawing, and the buffer swap.
    window.Run(
        _ => frame < warmup + frames + 1,
        _ =>
        {
            var now = Stopwatch.GetTimestamp();
            if (frame == warmup)
            {
                GC.Collect();
                allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                process.Refresh();
                cpuAtStart = process.TotalProcessorTime;
                now = Stopwatch.GetTimestamp();
            }
            else if (frame > warmup)
            {
                samples[frame - warmup - 1] = Stopwatch.GetElapsedTime(previous, now).TotalMilliseconds;
            }

            previous = now;
            frame++;
        },
        screenshotDirectory is null ? null : Path.Combine(screenshotDirectory, $"bench-{count}.png"));

    var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
    process.Refresh();
    var cpu = (process.TotalProcessorTime - cpuAtStart).TotalMilliseconds / frames;
    Array.Sort(samples);
    var median = samples[frames / 2];
    var p95 = samples[(int)(frames * 0.95)];
    Console.WriteLine($"{count,6} {median,11:F2} {p95,8:F2} {cpu,22:F2} {allocated / (double)frames,19:F0} {window.LastDrawnCount,17}");
}

return 0;
