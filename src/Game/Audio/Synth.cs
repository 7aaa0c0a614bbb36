using Engine.Audio;

namespace BlockArena.Audio;

/// <summary>
/// The few building blocks the game's sounds are made of, computed once at start into mono sample buffers at the
/// mixer's rate: oscillators, seeded noise, envelopes, simple filters, and a loop canvas whose notes wrap round
/// its end so the loop has no seam. Every sound begins and ends at zero (an attack and a release), so no play
/// starts or stops with a click.
/// </summary>
internal static class Synth
{
    public const int Rate = AudioFormat.SampleRate;

    public static float[] Buffer(float seconds) => new float[Math.Max(2, (int)MathF.Round(seconds * Rate))];

    public static float Sine(double phase) => (float)Math.Sin(2 * Math.PI * phase);

    /// <summary>A triangle: soft, few overtones.</summary>
    public static float Triangle(double phase)
    {
        var p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? (4 * p) - 1 : 3 - (4 * p));
    }

    /// <summary>A band-limited saw of a few harmonics (no aliasing hiss at high notes).</summary>
    public static float Saw(double phase, int harmonics = 8)
    {
        var s = 0.0;
        for (var k = 1; k <= harmonics; k++)
        {
            s += Math.Sin(2 * Math.PI * k * phase) / k;
        }

        return (float)(s * 0.55);
    }

    /// <summary>Frequency of a note: MIDI number, 69 = A 440 Hz.</summary>
    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Linear attack, exponential decay with time constant <paramref name="decay"/>.</summary>
    public static float AttackDecay(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Fades the first and last samples to zero (raised-cosine edges), whatever the sound did there.</summary>
    public static float[] Edges(float[] s, float attackSeconds = 0.002f, float releaseSeconds = 0.01f)
    {
        var a = Math.Min(s.Length / 2, Math.Max(1, (int)(attackSeconds * Rate)));
        var r = Math.Min(s.Length / 2, Math.Max(1, (int)(releaseSeconds * Rate)));
        for (var i = 0; i < a; i++)
        {
            s[i] *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / a));
        }

        for (var i = 0; i < r; i++)
        {
            s[s.Length - 1 - i] *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / r));
        }

        s[0] = 0f;
        s[^1] = 0f;
        return s;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] s, float peak)
    {
        var max = 0f;
        foreach (var x in s)
        {
            max = MathF.Max(max, MathF.Abs(x));
        }

        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < s.Length; i++)
            {
                s[i] *= k;
            }
        }

        return s;
    }

    /// <summary>One-pole low-pass at <paramref name="cutoff"/> Hz, in place.</summary>
    public static void LowPass(float[] s, float cutoff)
    {
        var k = LowPassFactor(cutoff);
        var y = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            y += k * (s[i] - y);
            s[i] = y;
        }
    }

    /// <summary>
    /// A low-pass over a loop: run over two rounds and the second kept, so the filter's state at the loop's end runs
    /// on into its start (filtering once would start from rest and leave a step at the seam). The first round only
    /// carries the state, so it needs no copy of the loop (a large buffer made at the start, for the menu loop).
    /// </summary>
    public static void LowPassLoop(float[] loop, float cutoff)
    {
        var k = LowPassFactor(cutoff);
        var y = 0f;
        foreach (var x in loop)
        {
            y += k * (x - y);
        }

        for (var i = 0; i < loop.Length; i++)
        {
            y += k * (loop[i] - y);
            loop[i] = y;
        }
    }

    private static float LowPassFactor(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);

    /// <summary>One-pole high-pass at <paramref name="cutoff"/> Hz, in place.</summary>
    public static void HighPass(float[] s, float cutoff)
    {
        var k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            low += k * (s[i] - low);
            s[i] -= low;
        }
    }

    /// <summary>A resonant band-pass (biquad) at <paramref name="centre"/> Hz, in place.</summary>
    public static void BandPass(float[] s, float centre, float q)
    {
        var w = 2 * MathF.PI * centre / Rate;
        var alpha = MathF.Sin(w) / (2 * q);
        var a0 = 1 + alpha;
        float b0 = alpha / a0, b2 = -alpha / a0, a1 = -2 * MathF.Cos(w) / a0, a2 = (1 - alpha) / a0;
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var x = s[i];
            var y = (b0 * x) + (b2 * x2) - (a1 * y1) - (a2 * y2);
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            s[i] = y;
        }
    }

    /// <summary>Seeded white noise in -1..1: the same buffer on every run and machine.</summary>
    public static float[] Noise(int length, uint seed)
    {
        var s = new float[length];
        var x = seed == 0 ? 1u : seed;
        for (var i = 0; i < length; i++)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            s[i] = ((x >> 8) * (2f / (1 << 24))) - 1f;
        }

        return s;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="into"/> from <paramref name="at"/>, wrapping round the end (a loop's tails land at its start).</summary>
    public static void MixWrapped(float[] into, float[] source, int at, float gain = 1f)
    {
        // Run by run up to the loop's end, so no sample pays for a division; each sample gets the same one addition.
        var j = ((at % into.Length) + into.Length) % into.Length;
        for (var i = 0; i < source.Length;)
        {
            var run = Math.Min(source.Length - i, into.Length - j);
            var target = into.AsSpan(j, run);
            var part = source.AsSpan(i, run);
            for (var k = 0; k < run; k++)
            {
                target[k] += part[k] * gain;
            }

            i += run;
            j = 0;
        }
    }

    /// <summary>
    /// Makes every part on the worker threads at once; the parts must not depend on one another. The result holds
    /// them in the order given.
    /// </summary>
    public static float[][] MakeSideBySide(Func<float[]>[] makers)
    {
        var parts = new float[makers.Length][];
        Parallel.For(0, makers.Length, i => parts[i] = makers[i]());
        return parts;
    }
}
