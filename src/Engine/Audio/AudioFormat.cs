namespace Engine.Audio;

/// <summary>
/// The one format the mixer works in: 48,000 frames a second, two channels (left, right) of 32-bit floats,
/// interleaved. A 1/60 s frame is exactly 800 sample frames. Clips are mono at the same rate.
/// </summary>
public static class AudioFormat
{
    public const int SampleRate = 48_000;

    public const int Channels = 2;

    /// <summary>The mixer renders at most this many sample frames at a time, into buffers made once.</summary>
    public const int BlockFrames = 512;
}
