using static BlockArena.Audio.Synth;

namespace BlockArena.Audio;

/// <summary>
/// The two music loops, written as notes on a loop canvas (a note running past the end carries on at the start,
/// so the loop repeats without a seam). The menu loop is a slow four-chord progression (C maj7, A m7, F maj7,
/// G6 at 84 beats a minute) of soft pads, a plucked arpeggio and a round bass; the match loop is brighter and
/// moves (A m, F, C, G at 120): a pulsing bass, an arpeggio, a soft kick, clap and hat. Both sit well below the
/// effects.
/// </summary>
internal static class MusicLoops
{
    public static float[] Menu()
    {
        const double beat = 60.0 / 84;
        int[][] chords = [[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 64]];
        int[] bass = [48, 45, 41, 43];
        int[] pattern = [0, 1, 2, 3, 2, 1, 2, 3];

        // The notes are made first, side by side and each distinct one once (a note is a pure function of its
        // pitch), then mixed one after another in the order written: the same loop, to the last bit, as making
        // every note where it is mixed, in a fraction of the time.
        var plucked = chords.SelectMany(c => c).Distinct().ToArray();
        var parts = MakeSideBySide([
            .. chords.Select(c => (Func<float[]>)(() => Pad(c, (float)(4 * beat)))),
            .. bass.Select(b => (Func<float[]>)(() => Bass(Note(b), 1.1f))),
            .. plucked.Select(n => (Func<float[]>)(() => Pluck(Note(n + 12), 0.35f))),
        ]);
        float[] PadOf(int bar) => parts[bar];
        float[] BassOf(int bar) => parts[chords.Length + bar];
        float[] PluckOf(int note) => parts[chords.Length + bass.Length + Array.IndexOf(plucked, note)];

        var loop = new float[(int)Math.Round(16 * beat * Rate)];
        for (var bar = 0; bar < 4; bar++)
        {
            var barStart = bar * 4 * beat;
            MixWrapped(loop, PadOf(bar), At(barStart), 0.5f);
            for (var half = 0; half < 2; half++)
            {
                MixWrapped(loop, BassOf(bar), At(barStart + (half * 2 * beat)), 0.55f);
            }

            for (var e = 0; e < pattern.Length; e++)
            {
                MixWrapped(loop, PluckOf(chords[bar][pattern[e]]), At(barStart + (e * beat / 2)), 0.3f);
            }
        }

        LowPassLoop(loop, 5000f);
        return Normalize(loop, 0.42f);
    }

    public static float[] Match()
    {
        const double beat = 0.5;
        int[][] chords = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62]];
        int[] bass = [45, 41, 48, 43];
        int[] pattern = [0, 1, 2, 1, 0, 2, 1, 2];

        // Made side by side, each distinct note once, and mixed in the order written (see the menu loop).
        var basses = bass.SelectMany(b => new[] { b, b + 12 }).Distinct().ToArray();
        var plucked = chords.SelectMany(c => c).Distinct().ToArray();
        var parts = MakeSideBySide([
            Kick,
            Clap,
            Hat,
            .. basses.Select(n => (Func<float[]>)(() => BassPluck(Note(n)))),
            .. plucked.Select(n => (Func<float[]>)(() => Pluck(Note(n + 12), 0.16f))),
        ]);
        var (kick, clap, hat) = (parts[0], parts[1], parts[2]);
        float[] BassOf(int note) => parts[3 + Array.IndexOf(basses, note)];
        float[] PluckOf(int note) => parts[3 + basses.Length + Array.IndexOf(plucked, note)];

        var loop = new float[(int)Math.Round(16 * beat * Rate)];
        for (var bar = 0; bar < 4; bar++)
        {
            var barStart = bar * 4 * beat;
            for (var e = 0; e < 8; e++)
            {
                var at = barStart + (e * beat / 2);
                var root = bass[bar] + (e % 2 == 1 ? 12 : 0);
                MixWrapped(loop, BassOf(root), At(at), 0.5f);
                MixWrapped(loop, PluckOf(chords[bar][pattern[e]]), At(at), 0.22f);
                if (e % 2 == 1)
                {
                    MixWrapped(loop, hat, At(at), 0.12f);
                }
            }

            MixWrapped(loop, kick, At(barStart), 0.7f);
            MixWrapped(loop, kick, At(barStart + (2 * beat)), 0.7f);
            MixWrapped(loop, clap, At(barStart + beat), 0.28f);
            MixWrapped(loop, clap, At(barStart + (3 * beat)), 0.28f);
        }

        return Normalize(loop, 0.45f);
    }

    private static int At(double seconds) => (int)Math.Round(seconds * Rate);

    private static float[] Pad(int[] notes, float seconds)
    {
        var s = Buffer(seconds + 0.9f);
        var length = s.Length;

        // Each note's wave side by side, then summed in the order of the notes (the same sum as adding them in place).
        var waves = MakeSideBySide([.. notes.Select(m => (Func<float[]>)(() => PadWave(Note(m), length)))]);
        foreach (var wave in waves)
        {
            for (var i = 0; i < s.Length; i++)
            {
                s[i] += wave[i];
            }
        }

        // Swells in over half a second, holds, and lets go over the next bar's start.
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Min(1f, t / 0.5f) * (t < seconds ? 1f : MathF.Max(0f, 1f - ((t - seconds) / 0.9f)));
            s[i] *= env / notes.Length;
        }

        LowPass(s, 1600f);
        return Edges(s, 0.01f, 0.05f);
    }

    private static float[] PadWave(double f, int length)
    {
        var s = new float[length];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            s[i] = (Triangle(f * t) * 0.7f) + (Sine((f * 1.003) * t) * 0.3f);
        }

        return s;
    }

    private static float[] Pluck(double freq, float decay)
    {
        var s = Buffer(decay * 4f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            s[i] = (Sine(freq * t) + (0.3f * Sine(2 * freq * t))) * AttackDecay(t, 0.004f, decay);
        }

        return Edges(s, 0.002f, 0.02f);
    }

    private static float[] Bass(double freq, float decay)
    {
        var s = Buffer(decay * 2f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            s[i] = ((Sine(freq * t) * 0.8f) + (Triangle(freq * t) * 0.2f)) * AttackDecay(t, 0.01f, decay * 0.6f);
        }

        return Edges(s, 0.005f, 0.05f);
    }

    private static float[] BassPluck(double freq)
    {
        var s = Buffer(0.24f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            s[i] = Saw(freq * t, 6) * AttackDecay(t, 0.003f, 0.08f);
        }

        LowPass(s, 900f);
        return Edges(s, 0.002f, 0.03f);
    }

    private static float[] Kick()
    {
        var s = Buffer(0.3f);
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            phase += (45 + (75 * Math.Exp(-t / 0.03))) / Rate;
            s[i] = Sine(phase) * AttackDecay(t, 0.002f, 0.1f);
        }

        return Edges(s, 0.001f, 0.03f);
    }

    private static float[] Clap()
    {
        var s = Noise((int)(0.18f * Rate), 505);
        BandPass(s, 1800f, 1.2f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            s[i] = (s[i] * 2f * AttackDecay(t, 0.001f, 0.05f)) + (Sine(190.0 * t) * 0.3f * AttackDecay(t, 0.001f, 0.04f));
        }

        return Edges(s, 0.001f, 0.02f);
    }

    private static float[] Hat()
    {
        var s = Noise((int)(0.06f * Rate), 606);
        HighPass(s, 6500f);
        for (var i = 0; i < s.Length; i++)
        {
            s[i] *= AttackDecay(i / (float)Rate, 0.0005f, 0.015f) * 2f;
        }

        return Edges(s, 0.0005f, 0.01f);
    }
}
