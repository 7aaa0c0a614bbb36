using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Where the CPU time of frames goes: each frame's total, and the shares of the physics steps and of drawing;
/// the rest is the game's hooks, routines and the engine's bookkeeping. Samples are kept for the last
/// <see cref="Capacity"/> frames in preallocated arrays, so measuring costs no allocation per frame; the
/// summary (mean, median, 95th percentile, maximum in ms) is over those frames. Wall-clock figures differ from
/// run to run, unlike everything else a seeded run reports.
/// It also keeps what the frames cost the garbage collector: the bytes the frame loop's thread allocated in each
/// frame (counted from one frame's end to the next, so a window's presenting between frames belongs to the
/// next frame), the bytes all threads allocated, the collections of each generation and the collectors' pauses
/// since the first frame. The collector's figures are the process's: other worlds of the same process count too.
/// </summary>
public sealed class FrameTiming
{
    /// <summary>About four and a half minutes at 60 frames per second.</summary>
    public const int Capacity = 16384;

    private readonly long[] total = new long[Capacity];
    private readonly long[] physics = new long[Capacity];
    private readonly long[] drawing = new long[Capacity];
    private readonly long[] allocated = new long[Capacity];
    private long physicsTicks;
    private long drawingTicks;
    private bool started;
    private long threadBytesAtLastEnd;
    private long allBytesAtStart;
    private readonly int[] collectionsAtStart = new int[3];
    private TimeSpan pauseAtStart;
    private TimeSpan pauseAtLastEnd;
    private TimeSpan longestFramePause;
    private long slowFrames;
    private long longestSettledFrame;
    private bool lastFrameSettled;
    private bool lastFrameCountedSlow;

    /// <summary>A frame longer than this is a visible hitch (under 40 frames a second for that frame).</summary>
    public const double SlowFrameMs = 25;

    /// <summary>
    /// Frames that end within this long of the first frame's end are not held against <see cref="SlowFrameMs"/>:
    /// they are the start (code compiled on first use, the field laid out, the window's first pictures).
    /// </summary>
    public double SettlingSeconds { get; set; } = 1;

    /// <summary>Frames after <see cref="SettlingSeconds"/> that took longer than <see cref="SlowFrameMs"/>.</summary>
    public long SlowFrames => slowFrames;

    /// <summary>
    /// When the process started (a <see cref="Stopwatch"/> timestamp), set by the executable; with it the report
    /// tells how long the start took up to the end of the first frame ("firstFrameAfterStartMs").
    /// </summary>
    public long? ProcessStartTimestamp { get; set; }

    /// <summary>When the first frame ended (a <see cref="Stopwatch"/> timestamp); 0 before it.</summary>
    public long FirstFrameEndTimestamp { get; private set; }

    /// <summary>Milliseconds from the process start to the end of the first frame, when both are known.</summary>
    public double? FirstFrameAfterStartMs =>
        ProcessStartTimestamp is { } start && FirstFrameEndTimestamp != 0 ? Round(Milliseconds(FirstFrameEndTimestamp - start)) : null;

    /// <summary>Frames measured since the world began.</summary>
    public long Frames { get; private set; }

    /// <summary>Fixed steps run since the world began.</summary>
    public long FixedSteps { get; private set; }

    /// <summary>Fixed steps that frames over the step cap dropped (game time ran slower by as many steps).</summary>
    public long DroppedSteps { get; private set; }

    /// <summary>Frames whose samples are still kept (the most recent ones).</summary>
    public int SampledFrames => (int)Math.Min(Frames, Capacity);

    /// <summary>Takes the collector's figures at the start of the first frame, so world set-up is not counted.</summary>
    internal void BeginFrame()
    {
        if (started)
        {
            return;
        }

        started = true;
        threadBytesAtLastEnd = GC.GetAllocatedBytesForCurrentThread();
        allBytesAtStart = GC.GetTotalAllocatedBytes(precise: true);
        for (var g = 0; g < collectionsAtStart.Length; g++)
        {
            collectionsAtStart[g] = GC.CollectionCount(g);
        }

        pauseAtStart = GC.GetTotalPauseDuration();
        pauseAtLastEnd = pauseAtStart;
    }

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
        var end = Stopwatch.GetTimestamp();
        if (Frames == 0)
        {
            FirstFrameEndTimestamp = end;
        }

        total[slot] = end - startTimestamp;
        lastFrameSettled = Frames > 0 && end - FirstFrameEndTimestamp >= (long)(SettlingSeconds * Stopwatch.Frequency);
        lastFrameCountedSlow = false;
        TallySlow(total[slot]);
        physics[slot] = physicsTicks;
        drawing[slot] = drawingTicks;
        var threadBytes = GC.GetAllocatedBytesForCurrentThread();
        allocated[slot] = threadBytes - threadBytesAtLastEnd;
        threadBytesAtLastEnd = threadBytes;
        var pause = GC.GetTotalPauseDuration();
        if (pause - pauseAtLastEnd > longestFramePause)
        {
            longestFramePause = pause - pauseAtLastEnd;
        }

        pauseAtLastEnd = pause;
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
        TallySlow(total[slot]);
    }

    /// <summary>Counts the last frame as slow once, with its whole cost (a window adds its presenting after the frame's end).</summary>
    private void TallySlow(long frameTicks)
    {
        if (!lastFrameSettled)
        {
            return;
        }

        longestSettledFrame = Math.Max(longestSettledFrame, frameTicks);
        if (!lastFrameCountedSlow && Milliseconds(frameTicks) > SlowFrameMs)
        {
            lastFrameCountedSlow = true;
            slowFrames++;
        }
    }

    /// <summary>The report's "timing" section.</summary>
    public JsonObject Describe()
    {
        var n = SampledFrames;
        var frame = new double[n];
        var phys = new double[n];
        var draw = new double[n];
        var hooks = new double[n];
        var bytes = new double[n];
        for (var i = 0; i < n; i++)
        {
            frame[i] = Milliseconds(total[i]);
            phys[i] = Milliseconds(physics[i]);
            draw[i] = Milliseconds(drawing[i]);
            hooks[i] = Math.Max(0.0, frame[i] - phys[i] - draw[i]);
            bytes[i] = allocated[i];
        }

        var allBytes = started ? GC.GetTotalAllocatedBytes(precise: true) - allBytesAtStart : 0;
        var threadTotal = 0.0;
        for (var i = 0; i < n; i++)
        {
            threadTotal += bytes[i];
        }

        var timing = new JsonObject
        {
            ["frames"] = Frames,
            ["fixedSteps"] = FixedSteps,
            ["droppedSteps"] = DroppedSteps,
            ["sampledFrames"] = n,
            ["frameMs"] = Summary(frame),
            ["physicsMs"] = Summary(phys),
            ["hooksMs"] = Summary(hooks),
            ["drawingMs"] = Summary(draw),
            ["allocatedBytesPerFrame"] = Summary(bytes, decimals: 1),
            ["allocatedBytes"] = new JsonObject
            {
                ["loopThread"] = (long)threadTotal,
                ["allThreads"] = allBytes,
                ["allThreadsPerFrame"] = Frames == 0 ? 0.0 : Math.Round(allBytes / (double)Frames, 1),
            },
            ["gc"] = DescribeCollector(),
            ["slowFrames"] = new JsonObject
            {
                ["overMs"] = SlowFrameMs,
                ["afterSeconds"] = SettlingSeconds,
                ["count"] = slowFrames,
                ["longestMs"] = Round(Milliseconds(longestSettledFrame)),
            },
            ["blocksOf600Frames"] = DescribeBlocks(),
        };
        if (FirstFrameAfterStartMs is { } startMs)
        {
            timing["firstFrameAfterStartMs"] = startMs;
        }

        return timing;
    }

    /// <summary>Frames per entry of "blocksOf600Frames": ten seconds of a headless run (frames of 1/60 s).</summary>
    public const int BlockFrames = 600;

    /// <summary>
    /// The mean frame and physics cost and the mean bytes the frame loop's thread allocated a frame, of each run of
    /// <see cref="BlockFrames"/> kept frames, oldest first, so that a long match shows how its cost grows and a
    /// match whose start allocates much shows what its later play allocates (a last block of fewer frames is left
    /// out).
    /// </summary>
    private JsonArray DescribeBlocks()
    {
        var n = SampledFrames;
        var oldest = Frames > Capacity ? (int)(Frames % Capacity) : 0;
        var blocks = new JsonArray();
        for (var start = 0; start + BlockFrames <= n; start += BlockFrames)
        {
            long frameSum = 0;
            long physicsSum = 0;
            long bytesSum = 0;
            for (var i = start; i < start + BlockFrames; i++)
            {
                var slot = (oldest + i) % Capacity;
                frameSum += total[slot];
                physicsSum += physics[slot];
                bytesSum += allocated[slot];
            }

            blocks.Add(new JsonObject
            {
                ["frameMs"] = Round(Milliseconds(frameSum) / BlockFrames),
                ["physicsMs"] = Round(Milliseconds(physicsSum) / BlockFrames),
                ["allocatedBytesPerFrame"] = Math.Round(bytesSum / (double)BlockFrames, 1),
            });
        }

        return blocks;
    }

    /// <summary>
    /// Collections since the first frame by the generation they collected (a gen1 collection is counted as gen1
    /// only, not also as gen0), the pauses' total and the largest sum of pauses within one frame.
    /// </summary>
    private JsonObject DescribeCollector()
    {
        var c = new int[3];
        for (var g = 0; g < c.Length; g++)
        {
            c[g] = started ? GC.CollectionCount(g) - collectionsAtStart[g] : 0;
        }

        var total = started ? GC.GetTotalPauseDuration() - pauseAtStart : TimeSpan.Zero;
        return new JsonObject
        {
            ["gen0"] = c[0] - c[1],
            ["gen1"] = c[1] - c[2],
            ["gen2"] = c[2],
            ["totalPauseMs"] = Round(total.TotalMilliseconds),
            ["longestFramePauseMs"] = Round(longestFramePause.TotalMilliseconds),
        };
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static JsonObject Summary(double[] values, int decimals = 4)
    {
        if (values.Length == 0)
        {
            return new JsonObject { ["mean"] = 0.0, ["median"] = 0.0, ["p95"] = 0.0, ["max"] = 0.0 };
        }

        var mean = values.Average();
        Array.Sort(values);
        return new JsonObject
        {
            ["mean"] = Math.Round(mean, decimals),
            ["median"] = Math.Round(Percentile(values, 0.5), decimals),
            ["p95"] = Math.Round(Percentile(values, 0.95), decimals),
            ["max"] = Math.Round(values[^1], decimals),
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
