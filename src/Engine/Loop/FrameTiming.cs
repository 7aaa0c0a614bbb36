using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Where the CPU time of frames goes: each frame's total, and the shares of the physics steps and of drawing;
/// the rest is the game's hooks, routines and the engine's bookkeeping. Samples are kept for the last
/// <see cref="Capacity"/> frames in preallocated arrays, so measuring costs no allocation per frame; the
/// summary (mean, median, 95th percentile, maximum in ms) is over those frames. Wall-clock figures differ from
/// run to run, unlike everything else a seeded run reports.
/// </summary>
public sealed class FrameTiming
{
    /// <summary>About four and a half minutes at 60 frames per second.</summary>
    public const int Capacity = 16384;

    private readonly long[] total = new long[Capacity];
    private readonly long[] physics = new long[Capacity];
    private readonly long[] drawing = new long[Capacity];
    private long physicsTicks;
    private long drawingTicks;

    /// <summary>Frames measured since the world began.</summary>
    public long Frames { get; private set; }

    /// <summary>Fixed steps run since the world began.</summary>
    public long FixedSteps { get; private set; }

    /// <summary>Fixed steps that frames over the step cap dropped (game time ran slower by as many steps).</summary>
    public long DroppedSteps { get; private set; }

    /// <summary>Frames whose samples are still kept (the most recent ones).</summary>
    public int SampledFrames => (int)Math.Min(Frames, Capacity);

    internal void AddPhysics(long startTimestamp)
    {
        physicsTicks += Stopwatch.GetTimestamp() - startTimestamp;
        FixedSteps++;
    }

    internal void AddDroppedSteps(int steps) => DroppedSteps += steps;

    internal void AddDrawing(long startTimestamp) => drawingTicks += Stopwatch.GetTimestamp() - startTimestamp;

    internal void EndFrame(long startTimestamp)
    {
        var slot = (int)(Frames % Capacity);
        total[slot] = Stopwatch.GetTimestamp() - startTimestamp;
        physics[slot] = physicsTicks;
        drawing[slot] = drawingTicks;
        physicsTicks = 0;
        drawingTicks = 0;
        Frames++;
    }

    /// <summary>
    /// Takes a drawing cost measured outside the frame (a window that presents the picture after the frame)
    /// into the last frame: both its total and its drawing share grow.
    /// </summary>
    public void AddDrawingToLastFrame(long ticks)
    {
        if (Frames == 0 || ticks <= 0)
        {
            return;
        }

        var slot = (int)((Frames - 1) % Capacity);
        total[slot] += ticks;
        drawing[slot] += ticks;
    }

    /// <summary>The report's "timing" section.</summary>
    public JsonObject Describe()
    {
        var n = SampledFrames;
        var frame = new double[n];
        var phys = new double[n];
        var draw = new double[n];
        var hooks = new double[n];
        for (var i = 0; i < n; i++)
        {
            frame[i] = Milliseconds(total[i]);
            phys[i] = Milliseconds(physics[i]);
            draw[i] = Milliseconds(drawing[i]);
            hooks[i] = Math.Max(0.0, frame[i] - phys[i] - draw[i]);
        }

        return new JsonObject
        {
            ["frames"] = Frames,
            ["fixedSteps"] = FixedSteps,
            ["droppedSteps"] = DroppedSteps,
            ["sampledFrames"] = n,
            ["frameMs"] = Summary(frame),
            ["physicsMs"] = Summary(phys),
            ["hooksMs"] = Summary(hooks),
            ["drawingMs"] = Summary(draw),
        };
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static JsonObject Summary(double[] values)
    {
        if (values.Length == 0)
        {
            return new JsonObject { ["mean"] = 0.0, ["median"] = 0.0, ["p95"] = 0.0, ["max"] = 0.0 };
        }

        var mean = values.Average();
        Array.Sort(values);
        return new JsonObject
        {
            ["mean"] = Round(mean),
            ["median"] = Round(Percentile(values, 0.5)),
            ["p95"] = Round(Percentile(values, 0.95)),
            ["max"] = Round(values[^1]),
        };
    }

    /// <summary>Nearest rank on sorted values: the smallest value with at least that share of values at or below it.</summary>
    private static double Percentile(double[] sorted, double share)
    {
        var rank = (int)Math.Ceiling(share * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private static double Round(double ms) => Math.Round(ms, 4);
}
