using static BlockArena.Audio.Synth;

namespace BlockArena.Audio;

/// <summary>
/// The game's short sounds, synthesised from sines, seeded noise and envelopes. Each is a few tenths of a second,
/// starts and ends at zero and peaks at a set level, so the mix stays predictable before the sound's own volume.
/// </summary>
internal static class EffectSounds
{
    public static float[] Click()
    {
        var s = Buffer(0.05f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var f = 1000f + (600f * MathF.Exp(-t / 0.01f));
            s[i] = MathF.Sin(2 * MathF.PI * f * t) * AttackDecay(t, 0.001f, 0.012f);
        }

        return Normalize(Edges(s, 0.001f, 0.008f), 0.6f);
    }

    public static float[] Tick()
    {
        var s = Buffer(0.07f);
        var noise = Noise(s.Length, 17);
        BandPass(noise, 2500f, 3f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var body = (MathF.Sin(2 * MathF.PI * 1750f * t) + (0.5f * MathF.Sin(2 * MathF.PI * 2630f * t))) * AttackDecay(t, 0.001f, 0.014f);
            s[i] = body + (noise[i] * 1.5f * AttackDecay(t, 0.0005f, 0.004f));
        }

        return Normalize(Edges(s, 0.001f, 0.01f), 0.55f);
    }

    public static float[] Hit()
    {
        var s = Buffer(0.18f);
        var noise = Noise(s.Length, 101);
        BandPass(noise, 3200f, 1.5f);
        float[] partials = [620f, 1580f, 2430f, 3710f];
        float[] decays = [0.06f, 0.04f, 0.03f, 0.02f];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var ring = 0f;
            for (var k = 0; k < partials.Length; k++)
            {
                ring += MathF.Sin(2 * MathF.PI * partials[k] * t) * MathF.Exp(-t / decays[k]) / (k + 1);
            }

            var thunk = MathF.Sin(2 * MathF.PI * (140f + (90f * MathF.Exp(-t / 0.01f))) * t) * MathF.Exp(-t / 0.03f);
            s[i] = (ring * 0.8f) + (thunk * 0.7f) + (noise[i] * 2f * AttackDecay(t, 0.0005f, 0.012f));
        }

        return Normalize(Edges(s, 0.001f, 0.03f), 0.7f);
    }

    public static float[] Cascade()
    {
        var s = Buffer(0.42f);
        float[] starts = [0f, 0.065f, 0.14f, 0.23f];
        float[] pitches = [380f, 300f, 420f, 260f];
        float[] levels = [1f, 0.8f, 0.6f, 0.45f];
        var noise = Noise(s.Length, 202);
        BandPass(noise, 900f, 2f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var x = 0f;
            for (var k = 0; k < starts.Length; k++)
            {
                var u = t - starts[k];
                if (u < 0f)
                {
                    continue;
                }

                var env = AttackDecay(u, 0.002f, 0.03f) * levels[k];
                x += ((MathF.Sin(2 * MathF.PI * pitches[k] * u) * 0.8f) + (noise[i] * 1.6f)) * env;
            }

            s[i] = x;
        }

        return Normalize(Edges(s, 0.001f, 0.05f), 0.6f);
    }

    public static float[] Burst()
    {
        var s = Buffer(1.0f);
        var noise = Noise(s.Length, 303);
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;

            // The blast darkens as it fades: the noise's low-pass falls from 4 kHz to 250 Hz.
            var cutoff = 250f + (3750f * MathF.Exp(-t / 0.12f));
            low += (1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate)) * (noise[i] - low);
            var boom = MathF.Sin(2 * MathF.PI * (45f + (70f * MathF.Exp(-t / 0.05f))) * t) * AttackDecay(t, 0.003f, 0.18f);
            s[i] = (low * 1.6f * AttackDecay(t, 0.002f, 0.22f)) + (boom * 0.9f);
        }

        return Normalize(Edges(s, 0.002f, 0.15f), 0.8f);
    }

    public static float[] PickUp()
    {
        var s = Buffer(0.34f);
        (float At, double Freq)[] notes = [(0f, Note(88)), (0.07f, Note(95))];
        foreach (var (at, freq) in notes)
        {
            var start = (int)(at * Rate);
            for (var i = start; i < s.Length; i++)
            {
                var u = (i - start) / (float)Rate;
                var env = AttackDecay(u, 0.003f, 0.09f);
                s[i] += (Sine(freq * u) + (0.25f * Sine(2 * freq * u))) * env;
            }
        }

        return Normalize(Edges(s, 0.002f, 0.06f), 0.6f);
    }

    public static float[] Win()
    {
        var s = Buffer(1.8f);
        int[] arpeggio = [72, 76, 79, 84];
        for (var n = 0; n < arpeggio.Length; n++)
        {
            Tone(s, n * 0.12f, Note(arpeggio[n]), 0.35f, 0.7f);
        }

        foreach (var m in new[] { 84, 88, 91 })
        {
            Tone(s, 0.5f, Note(m), 0.6f, 0.45f);
        }

        return Normalize(Edges(s, 0.002f, 0.2f), 0.7f);
    }

    public static float[] GameOver()
    {
        var s = Buffer(1.7f);
        (float At, int Midi, float Decay)[] notes = [(0f, 67, 0.25f), (0.28f, 66, 0.25f), (0.56f, 65, 0.25f), (0.84f, 64, 0.5f)];
        foreach (var (at, midi, decay) in notes)
        {
            var start = (int)(at * Rate);
            var freq = Note(midi);
            for (var i = start; i < s.Length; i++)
            {
                var u = (i - start) / (float)Rate;

                // A slow vibrato on the long last note makes the sigh.
                var wobble = 1 + (0.012 * Math.Sin(2 * Math.PI * 5 * u) * Math.Min(1, u / 0.3));
                s[i] += (Triangle(freq * wobble * u) + (0.3f * Sine(freq * 0.5 * u))) * AttackDecay(u, 0.01f, decay);
            }
        }

        LowPass(s, 2500f);
        return Normalize(Edges(s, 0.002f, 0.2f), 0.6f);
    }

    public static float[] TimeOut()
    {
        var s = Buffer(1.3f);
        foreach (var (at, midi) in new[] { (0f, 81), (0.3f, 77) })
        {
            var start = (int)(at * Rate);
            var freq = Note(midi);
            for (var i = start; i < s.Length; i++)
            {
                var u = (i - start) / (float)Rate;

                // A bell: a fundamental and two inharmonic partials that die faster.
                s[i] += ((Sine(freq * u) * MathF.Exp(-u / 0.45f)) + (0.4f * Sine(freq * 2.76 * u) * MathF.Exp(-u / 0.2f))
                    + (0.2f * Sine(freq * 5.4 * u) * MathF.Exp(-u / 0.1f))) * AttackDecay(u, 0.002f, 10f);
            }
        }

        return Normalize(Edges(s, 0.002f, 0.2f), 0.65f);
    }

    /// <summary>A seamless loop of 0.6 s: a motor buzz (95 Hz) chattering 25 times a second, with gritty noise over it.</summary>
    public static float[] DrillLoop()
    {
        const float seconds = 0.6f;
        var length = (int)(seconds * Rate);
        var fade = Rate / 20;
        var noise = Noise(length + fade, 404);
        BandPass(noise, 2200f, 1.2f);

        // Crossfade the noise's overhang into its start, so the loop's end runs on into its beginning.
        var grit = new float[length];
        for (var i = 0; i < length; i++)
        {
            grit[i] = noise[i];
        }

        for (var i = 0; i < fade; i++)
        {
            var w = i / (float)fade;
            grit[i] = (noise[i] * w) + (noise[length + i] * (1f - w));
        }

        var s = new float[length];
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Rate;
            var chatter = 0.65f + (0.35f * Sine(25 * t));
            s[i] = ((Saw(95 * t, 12) * 0.6f) + (grit[i] * 1.4f)) * chatter;
        }

        // Gritty, not hissing: what is left above 5 kHz only tires the ear.
        LowPassLoop(s, 5000f);
        LowPassLoop(s, 5000f);
        return Normalize(s, 0.5f);
    }

    private static void Tone(float[] s, float at, double freq, float decay, float gain)
    {
        var start = (int)(at * Rate);
        for (var i = start; i < s.Length; i++)
        {
            var u = (i - start) / (float)Rate;
            s[i] += ((Triangle(freq * u) * 0.6f) + (Sine(freq * u) * 0.4f)) * AttackDecay(u, 0.004f, decay) * gain;
        }
    }
}
