namespace Engine.Window;

/// <summary>
/// A steady beat of frames at a target rate. Each frame is due one period after the last was due, not one period
/// after it started: a wait that oversleeps a little, or a frame that runs a little long, is made up by the next
/// waits instead of being lost (timing each frame from its own start gave 59.3 frames a second for a target of
/// 60 with a busy scene). A frame that ends more than a period behind starts a new beat, so a long stall (a
/// load, a collection) is not followed by a rush of frames. Times are stopwatch ticks.
/// </summary>
internal struct FrameBeat
{
    private long due;

    /// <summary>Forgets the beat (the rate changed, or pacing was off).</summary>
    public void Reset() => due = 0;

    /// <summary>When the frame that started at <paramref name="frameStart"/> and ends at <paramref name="now"/> is due to end.</summary>
    public long Due(long frameStart, long now, long period)
    {
        due = due == 0 ? frameStart + period : due + period;
        if (now - due > period)
        {
            due = now;
        }

        return due;
    }
}
