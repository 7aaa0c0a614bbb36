using System.Diagnostics;
using Engine;

namespace WindowBench;

/// <summary>
/// Stands between the world and the window's renderer and measures each frame's drawing: its wall-clock time
/// (with the buffer swap, so a software renderer's pixel work counts) and the bytes the drawing thread allocated.
/// </summary>
internal sealed class MeasuredRenderer(IFrameRenderer inner) : IFrameRenderer
{
    private readonly List<double> milliseconds = new(capacity: 1 << 16);

    public long AllocatedBytes { get; private set; }

    public int Frames => milliseconds.Count;

    public void Render(World world)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        inner.Render(world);
        var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (milliseconds.Count < milliseconds.Capacity)
        {
            milliseconds.Add(elapsed);
        }
    }

    public void Reset()
    {
        milliseconds.Clear();
        AllocatedBytes = 0;
    }

    /// <summary>Median and 95th percentile of the frames' drawing times since the last <see cref="Reset"/>.</summary>
    public (double Median, double P95) Percentiles()
    {
        if (milliseconds.Count == 0)
        {
            return (0, 0);
        }

        var sorted = milliseconds.ToArray();
        Array.Sort(sorted);
        return (sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.95)]);
    }
}
