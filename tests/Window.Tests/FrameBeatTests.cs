using Engine.Window;

namespace Window.Tests;

/// <summary>The frame beat keeps the target rate on average whatever each frame's own timing, without rushing after a stall.</summary>
public class FrameBeatTests
{
    private const long Period = 1000;

    [Theory]
    // Frames that each end a little late (a wait that oversleeps): the beat holds, so each wait is shorter.
    [InlineData(new long[] { 0, 1010, 2010, 3010 }, new long[] { 1000, 2000, 3000, 4000 })]
    // One long frame is made up by the frames after it.
    [InlineData(new long[] { 0, 1000, 2600, 3000 }, new long[] { 1000, 2000, 3000, 4000 })]
    // A stall of more than a period starts a new beat where it ended.
    [InlineData(new long[] { 0, 1000, 5000, 5000 }, new long[] { 1000, 4999, 5999, 6999 })]
    public void EachFrameIsDueOnePeriodAfterTheLastWasDue(long[] frameStarts, long[] expectedDue)
    {
        var beat = new FrameBeat();
        var due = new long[frameStarts.Length];
        for (var i = 0; i < frameStarts.Length; i++)
        {
            // The frame's work ends where the next one starts, or right away for the last.
            var end = i + 1 < frameStarts.Length ? Math.Max(frameStarts[i + 1] - 1, frameStarts[i]) : frameStarts[i];
            due[i] = beat.Due(frameStarts[i], end, Period);
        }

        Assert.Equal(expectedDue, due);
    }
}
