using Engine;

namespace App;

/// <summary>When a run stops on its own: after a number of frames, or once enough unscaled time has passed.</summary>
public sealed class RunLimits
{
    // Frame times are float sums: 120 frames of 1/60 s come to a hair over 2 s, never under.
    private const double TimeSlack = 1e-9;

    public RunLimits(int? frames, double? seconds)
    {
        Frames = frames;
        Seconds = seconds;
    }

    public int? Frames { get; }

    public double? Seconds { get; }

    public bool IsUnlimited => Frames is null && Seconds is null;

    /// <summary>True once the world has run all the frames or time it was given.</summary>
    public bool Reached(World world) =>
        (Frames is { } frames && world.Time.FrameCount >= frames)
        || (Seconds is { } seconds && world.Time.UnscaledTimeAsDouble + TimeSlack >= seconds);
}
