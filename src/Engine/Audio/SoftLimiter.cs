namespace Engine.Audio;

/// <summary>
/// Keeps the master output under <see cref="Threshold"/> however many voices add up: the gain drops at once to
/// what the loudest channel of a sample frame needs and recovers over about <see cref="ReleaseSeconds"/>, so
/// a crowded moment gets quieter instead of clipping, and quiet stretches are left alone.
/// </summary>
internal sealed class SoftLimiter
{
    public const float Threshold = 0.89f;
    public const float ReleaseSeconds = 0.15f;

    private readonly float release = 1f - MathF.Exp(-1f / (ReleaseSeconds * AudioFormat.SampleRate));
    private float gain = 1f;

    /// <summary>Sample frames in which the gain was below one.</summary>
    public long LimitedFrames { get; private set; }

    /// <summary>The loudest sample before limiting.</summary>
    public float PeakIn { get; private set; }

    public void Process(Span<float> interleaved)
    {
        for (var i = 0; i + 1 < interleaved.Length; i += 2)
        {
            var l = interleaved[i];
            var r = interleaved[i + 1];
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (peak > PeakIn)
            {
                PeakIn = peak;
            }

            var needed = peak * gain > Threshold ? Threshold / peak : 1f;
            if (needed < gain)
            {
                gain = needed;
            }
            else
            {
                gain += (1f - gain) * release;
                if (peak * gain > Threshold)
                {
                    gain = Threshold / peak;
                }
            }

            if (gain < 0.9999f)
            {
                LimitedFrames++;
            }

            interleaved[i] = l * gain;
            interleaved[i + 1] = r * gain;
        }
    }
}
