namespace Engine;

/// <summary>
/// Time of one world. Inside a fixed step <see cref="DeltaTime"/> is the step length and <see cref="Time"/>
/// the fixed time. The time scale survives scene loads (it belongs to the world, not to a scene); at 0 no
/// fixed step runs and seconds waits stand still while frames go on.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of the current frame (the step length inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, also inside a fixed step.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.");
            }

            fixedDeltaTime = value;
        }
    }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Scaled game time at the start of this frame (the fixed time inside a fixed step).</summary>
    public float Time => (float)(InFixedStep ? FixedTimeAsDouble : TimeAsDouble);

    public double TimeAsDouble { get; private set; }

    public float FixedTime => (float)FixedTimeAsDouble;

    public double FixedTimeAsDouble { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames per second the window paces to; -1 for unpaced. Headless runs ignore it.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>A long frame (a stall) advances game time by at most this much.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>
    /// Cap on fixed steps in one frame, so a slow step cannot snowball: a frame that would need more (the last
    /// one took too long) runs this many and drops the rest of its time, so game time runs slower than the wall
    /// clock for as long as the machine cannot keep up, instead of every frame getting longer than the last.
    /// No cap unless set (a frame is then bounded by <see cref="MaximumDeltaTime"/> alone); the game scene sets its own.
    /// </summary>
    public int MaxFixedStepsPerFrame
    {
        get => maxFixedStepsPerFrame;
        set => maxFixedStepsPerFrame = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), "At least one fixed step per frame.");
    }

    private int maxFixedStepsPerFrame = int.MaxValue;

    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator;

    internal void BeginFrame(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f) || !float.IsFinite(unscaledDelta))
        {
            unscaledDelta = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTimeAsDouble += unscaledDelta;
        FrameDeltaTime = Math.Min(unscaledDelta, MaximumDeltaTime) * timeScale;
        TimeAsDouble += FrameDeltaTime;
        FixedAccumulator += FrameDeltaTime;
    }

    /// <summary>
    /// Before the frame's fixed steps: when its time asks for more whole steps than the cap, the steps beyond it
    /// are taken out of this frame's game time (and its delta) at once, before any hook or routine sees the clock,
    /// so frame time and fixed time stay together and every timer, wait and tween sees the same slower clock as
    /// the physics. Returns how many steps were dropped.
    /// </summary>
    internal int DropStepsOverCap()
    {
        var dropped = (int)Math.Min(FixedAccumulator / fixedDeltaTime - maxFixedStepsPerFrame, int.MaxValue);
        if (dropped <= 0)
        {
            return 0;
        }

        var seconds = dropped * (double)fixedDeltaTime;
        FixedAccumulator -= seconds;
        TimeAsDouble -= seconds;
        FrameDeltaTime = (float)Math.Max(0.0, FrameDeltaTime - seconds);
        return dropped;
    }

    /// <summary>Fixed steps run so far.</summary>
    public int FixedStepCount { get; private set; }

    internal void AdvanceFixed()
    {
        FixedTimeAsDouble += fixedDeltaTime;
        FixedStepCount++;
    }
}
