using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Reporting;

namespace Engine.Audio;

/// <summary>
/// The world's sound mixer, headless and deterministic. Each frame it renders exactly the sample frames that the
/// frame's unscaled time covers (48,000 a second, the fraction carried to the next frame), so a run's output
/// depends only on its frames, not on the wall clock, and goes on while the game is paused. Everything it renders
/// goes to its sinks (the speakers, a WAV file) and nowhere else. Sounds are mono clips registered once; a voice
/// plays one, placed in the world (louder near the listener, panned to its side) or not (music, UI). Each sound
/// has a voice limit, the master a soft limiter, so a crowded fight never clips. Pitch variation comes from the
/// mixer's own seeded draw, never the world's, so sound changes nothing in the game. Voices and buffers are
/// made once: mixing allocates nothing.
/// </summary>
/// <remarks>A sound started during a frame begins at the first sample of the next frame's output, which is the
/// moment the frame stood for: sample <c>t × 48,000</c> for a frame at unscaled time t.</remarks>
public sealed class AudioMixer : IEarlyFrameSystem, IReportContributor
{
    /// <summary>Voices that can sound at once across all sounds.</summary>
    public const int MaxVoices = 96;

    /// <summary>Starts kept for the report (the first ones of the run): when, which sound, and how loud (the play's
    /// volume times the fall-off with distance, before the sound's own level and the volume settings).</summary>
    public const int JournalCapacity = 2048;

    /// <summary>A stolen voice fades out over this many sample frames (5 ms), so taking its place makes no click.</summary>
    private const int StealFadeFrames = 240;

    /// <summary>
    /// The effects give way as a crowd adds up: once the voices' gains, squared and summed, pass this square,
    /// the effects bus is lowered so that the sum stays at it (unrelated sounds add up by power, not by amplitude).
    /// </summary>
    public const float CrowdLevel = 1.1f;

    /// <summary>How fast the crowd duck moves per mixed block: down within two blocks, back up over about 0.4 s.</summary>
    private const float DuckFall = 0.5f;
    private const float DuckRise = 0.03f;

    /// <summary>Equal-power pan: a centred mono sound goes to each ear at 1/√2.</summary>
    private static readonly float CentreGain = MathF.Sqrt(0.5f);

    private readonly List<Entry> sounds = new();
    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly float[] block = new float[AudioFormat.BlockFrames * AudioFormat.Channels];
    private readonly List<IAudioSink> sinks = new();
    private readonly SoftLimiter limiter = new();
    private readonly (long Frame, int Sound, float Loudness)[] journal = new (long, int, float)[JournalCapacity];
    private int journalCount;
    private double fraction;
    private ulong random;
    private float masterVolume = 1f;
    private float musicVolume = 1f;
    private float effectsVolume = 1f;
    private float duck = 1f;

    public AudioMixer(int seed = 0)
    {
        for (var i = 0; i < voices.Length; i++)
        {
            voices[i] = new Voice();
        }

        random = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL) ^ 0xA0761D6478BD642FUL;
    }

    public float MasterVolume { get => masterVolume; set => masterVolume = Clamp01(value); }

    public float MusicVolume { get => musicVolume; set => musicVolume = Clamp01(value); }

    public float EffectsVolume { get => effectsVolume; set => effectsVolume = Clamp01(value); }

    /// <summary>Silences the output (voices go on playing, unheard), keeping the volumes for when it is lifted.</summary>
    public bool Muted { get; set; }

    /// <summary>Where the sounds are heard from (the camera's focus on the field).</summary>
    public Vector3 ListenerPosition { get; set; }

    /// <summary>The listener's right on the ground plane: a sound on that side is panned right.</summary>
    public Vector3 ListenerRight { get; set; } = Vector3.UnitX;

    public Hearing Hearing { get; set; } = new();

    /// <summary>Whether the speakers were opened; set by whoever opens them.</summary>
    public AudioDeviceState DeviceState { get; set; } = AudioDeviceState.Headless;

    /// <summary>Sample frames rendered so far (the length of the output).</summary>
    public long FramesMixed { get; private set; }

    /// <summary>The most voices that sounded at once.</summary>
    public int VoicesAtMost { get; private set; }

    /// <summary>Voices sounding now.</summary>
    public int VoicesActive { get; private set; }

    /// <summary>The loudest output sample so far, after the limiter (0..1).</summary>
    public float Peak { get; private set; }

    /// <summary>Output samples beyond ±1 (none, unless the limiter is broken).</summary>
    public long ClippedSamples { get; private set; }

    /// <summary>The lowest the crowd duck went (1 when the effects never had to give way).</summary>
    public float LowestDuck { get; private set; } = 1f;

    /// <summary>Plays that were not started: out of earshot, too soon after a louder start of the same sound, or quieter than every voice already at the limit.</summary>
    public int NotStarted { get; private set; }

    /// <summary>The world's mixer, made on first use and run at the start of every frame.</summary>
    public static AudioMixer Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Service(static w =>
        {
            var mixer = new AudioMixer(w.Random.Seed);
            w.AddEarlySystem(mixer);
            return mixer;
        });
    }

    /// <summary>Registers a mono clip at <see cref="AudioFormat.SampleRate"/>; registering a name again gives the same id.</summary>
    public SoundId Register(string name, float[] samples, SoundOptions options)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return Register(name, new Lazy<float[]>(() => samples, LazyThreadSafetyMode.None), options);
    }

    /// <summary>
    /// Registers a clip whose samples may still be in the making (on another thread): the first play of it takes
    /// them, waiting for them if need be, so a run sounds the same however long they take. A start then waits only
    /// for the sounds it plays, not for all of them.
    /// </summary>
    public SoundId Register(string name, Lazy<float[]> samples, SoundOptions options)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentNullException.ThrowIfNull(options);
        var existing = Find(name);
        if (existing.IsValid)
        {
            return existing;
        }

        sounds.Add(new Entry(name, samples, options));
        return new SoundId(sounds.Count);
    }

    /// <summary>The sound registered under that name, or no sound.</summary>
    public SoundId Find(string name)
    {
        for (var i = 0; i < sounds.Count; i++)
        {
            if (sounds[i].Name == name)
            {
                return new SoundId(i + 1);
            }
        }

        return default;
    }

    public void AddSink(IAudioSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        sinks.Add(sink);
    }

    public void RemoveSink(IAudioSink sink) => sinks.Remove(sink);

    /// <summary>Plays a sound with no place in the world (music, UI): centred, at full volume.</summary>
    public VoiceHandle Play(SoundId sound, float volume = 1f) => Start(sound, volume, spatial: false, default);

    /// <summary>Plays a sound at a place in the world: quieter with distance from the listener, panned to its side.</summary>
    public VoiceHandle PlayAt(SoundId sound, Vector3 position, float volume = 1f) => Start(sound, volume, spatial: true, position);

    /// <summary>Fades a voice out (loops) or cuts it short with a short fade; nothing for an ended voice.</summary>
    public void Stop(VoiceHandle handle)
    {
        if (Live(handle) is { } v)
        {
            var entry = sounds[v.Sound];
            BeginFade(v, 0f, entry.Options.Loop ? FadeFrames(entry.Options) : StealFadeFrames);
        }
    }

    /// <summary>Moves a voice placed in the world (a drill's loop follows its car).</summary>
    public void SetPosition(VoiceHandle handle, Vector3 position)
    {
        if (Live(handle) is { } v)
        {
            v.Position = position;
        }
    }

    public void SetVolume(VoiceHandle handle, float volume)
    {
        if (Live(handle) is { } v)
        {
            v.Volume = Clamp01(volume);
        }
    }

    /// <summary>Whether the voice still sounds (and is not fading out).</summary>
    public bool IsPlaying(VoiceHandle handle) => Live(handle) is { Releasing: false };

    /// <summary>How often each sound was started, by name, in registration order.</summary>
    public int StartedCount(SoundId sound) => sound.IsValid && sound.Index < sounds.Count ? sounds[sound.Index].Started : 0;

    public void EarlyUpdate(World world) => Advance(world.Time.UnscaledDeltaTime);

    /// <summary>Renders the sample frames that <paramref name="seconds"/> cover, carrying the fraction.</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0) || !double.IsFinite(seconds))
        {
            return;
        }

        fraction += seconds * AudioFormat.SampleRate;
        var frames = (long)Math.Floor(fraction);
        fraction -= frames;
        while (frames > 0)
        {
            var n = (int)Math.Min(frames, AudioFormat.BlockFrames);
            MixBlock(n);
            frames -= n;
        }
    }

    public void AddToReport(Report report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var section = report.Section("audio");
        section["device"] = DeviceState switch
        {
            AudioDeviceState.Opened => "opened",
            AudioDeviceState.Failed => "failed",
            _ => "headless",
        };
        section["sampleRate"] = AudioFormat.SampleRate;
        section["seconds"] = FramesMixed / (double)AudioFormat.SampleRate;
        var started = new JsonObject();
        foreach (var s in sounds)
        {
            started[s.Name] = s.Started;
        }

        section["started"] = started;
        section["notStarted"] = NotStarted;
        section["voicesAtMost"] = VoicesAtMost;
        section["peak"] = Peak;
        section["peakDb"] = Peak > 0f ? Math.Round(20 * Math.Log10(Peak), 2) : null;
        section["peakBeforeLimiter"] = limiter.PeakIn;
        section["limitedSeconds"] = limiter.LimitedFrames / (double)AudioFormat.SampleRate;
        section["clippedSamples"] = ClippedSamples;
        section["lowestCrowdDuck"] = Math.Round(LowestDuck, 3);
        section["volumes"] = new JsonObject
        {
            ["master"] = MasterVolume,
            ["music"] = MusicVolume,
            ["effects"] = EffectsVolume,
            ["muted"] = Muted,
        };
        var list = new JsonArray();
        for (var i = 0; i < journalCount; i++)
        {
            var (frame, sound, loudness) = journal[i];
            list.Add(new JsonObject
            {
                ["t"] = Math.Round(frame / (double)AudioFormat.SampleRate, 4),
                ["sound"] = sounds[sound].Name,
                ["gain"] = Math.Round(loudness, 3),
            });
        }

        section["journal"] = list;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private static int FadeFrames(SoundOptions options) => Math.Max(1, (int)(options.FadeSeconds * AudioFormat.SampleRate));

    private static void BeginFade(Voice v, float target, int frames)
    {
        v.FadeTarget = target;
        v.FadeStep = MathF.Abs(target - v.Fade) / Math.Max(1, frames);
        if (v.FadeStep <= 0f)
        {
            v.FadeStep = 1f;
        }
    }

    private Voice? Live(VoiceHandle handle)
    {
        if (handle.Index < 0 || handle.Index >= voices.Length)
        {
            return null;
        }

        var v = voices[handle.Index];
        return v.Active && v.Generation == handle.Generation ? v : null;
    }

    private VoiceHandle Start(SoundId sound, float volume, bool spatial, Vector3 position)
    {
        if (!sound.IsValid || sound.Index >= sounds.Count)
        {
            return VoiceHandle.None;
        }

        var entry = sounds[sound.Index];
        if (entry.Samples.Length < 2)
        {
            return VoiceHandle.None;
        }

        volume = Clamp01(volume);
        var loudness = volume * (spatial ? Hearing.Attenuation(GroundDistance(position)) : 1f);
        if (loudness <= 1e-4f)
        {
            NotStarted++;
            return VoiceHandle.None;
        }

        // At the limit the quietest voice of this sound gives way, unless the new one would be quieter still.
        var playing = 0;
        Voice? quietest = null;
        var quietestLoudness = float.MaxValue;
        foreach (var v in voices)
        {
            if (!v.Active || v.Sound != sound.Index || v.Releasing)
            {
                continue;
            }

            playing++;
            var l = v.Volume * (v.Spatial ? Hearing.Attenuation(GroundDistance(v.Position)) : 1f);
            if (l < quietestLoudness || (l == quietestLoudness && quietest is not null && v.StartFrame < quietest.StartFrame))
            {
                quietest = v;
                quietestLoudness = l;
            }
        }

        var interval = (long)(entry.Options.MinInterval * AudioFormat.SampleRate);
        if (interval > 0 && entry.LastStart >= 0 && FramesMixed - entry.LastStart < interval && loudness <= entry.LastLoudness)
        {
            NotStarted++;
            return VoiceHandle.None;
        }

        if (playing >= Math.Max(1, entry.Options.VoiceLimit))
        {
            if (quietest is null || quietestLoudness > loudness)
            {
                NotStarted++;
                return VoiceHandle.None;
            }

            BeginFade(quietest, 0f, StealFadeFrames);
        }

        var index = FreeVoice();
        if (index < 0)
        {
            NotStarted++;
            return VoiceHandle.None;
        }

        var voice = voices[index];
        voice.Generation++;
        voice.Active = true;
        voice.Sound = sound.Index;
        voice.Data = entry.Samples;
        voice.Loop = entry.Options.Loop;
        voice.Cursor = 0;
        var variation = entry.Options.PitchVariation;
        voice.Step = variation > 0f ? 1.0 + (((NextUnit() * 2.0) - 1.0) * variation) : 1.0;
        voice.Volume = volume;
        voice.Spatial = spatial;
        voice.Position = position;
        voice.StartFrame = FramesMixed;
        voice.GainLeft = voice.GainRight = float.NaN; // the first block starts at its own gains, not a ramp from zero
        if (voice.Loop)
        {
            voice.Fade = 0f;
            BeginFade(voice, 1f, FadeFrames(entry.Options));
        }
        else
        {
            voice.Fade = voice.FadeTarget = 1f;
            voice.FadeStep = 0f;
        }

        entry.Started++;
        entry.LastStart = FramesMixed;
        entry.LastLoudness = loudness;
        if (journalCount < journal.Length)
        {
            journal[journalCount++] = (FramesMixed, sound.Index, loudness);
        }

        return new VoiceHandle(index, voice.Generation);
    }

    /// <summary>A free voice; when all are taken, the oldest one fading out, else the oldest one-shot.</summary>
    private int FreeVoice()
    {
        var best = -1;
        for (var i = 0; i < voices.Length; i++)
        {
            if (!voices[i].Active)
            {
                return i;
            }

            var v = voices[i];
            if (v.Loop && !v.Releasing)
            {
                continue;
            }

            if (best < 0 || (v.Releasing && !voices[best].Releasing) || (v.Releasing == voices[best].Releasing && v.StartFrame < voices[best].StartFrame))
            {
                best = i;
            }
        }

        return best;
    }

    private double NextUnit()
    {
        // splitmix64: the mixer's own sequence, so pitch draws never shift the game's random numbers.
        random += 0x9E3779B97F4A7C15UL;
        var z = random;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 11) * (1.0 / (1UL << 53));
    }

    private float GroundDistance(Vector3 position)
    {
        var d = position - ListenerPosition;
        return MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));
    }

    private void EarGains(Voice v, float bus, out float left, out float right)
    {
        var gain = v.Volume * sounds[v.Sound].Options.Volume * bus;
        if (!v.Spatial)
        {
            left = right = gain * CentreGain;
            return;
        }

        var hearing = Hearing;
        var offset = v.Position - ListenerPosition;
        gain *= hearing.Attenuation(MathF.Sqrt((offset.X * offset.X) + (offset.Z * offset.Z)));
        var side = Vector3.Dot(offset, ListenerRight);
        var pan = hearing.PanWidth > 0f ? Math.Clamp(side / hearing.PanWidth, -1f, 1f) * hearing.MaxPan : 0f;
        var angle = (pan + 1f) * MathF.PI / 4f;
        left = gain * MathF.Cos(angle);
        right = gain * MathF.Sin(angle);
    }

    private void MixBlock(int frames)
    {
        var output = block.AsSpan(0, frames * AudioFormat.Channels);
        output.Clear();
        var master = Muted ? 0f : masterVolume;
        var music = master * musicVolume;
        UpdateDuck();
        var effects = master * effectsVolume * duck;
        var active = 0;
        foreach (var v in voices)
        {
            if (!v.Active)
            {
                continue;
            }

            active++;
            EarGains(v, sounds[v.Sound].Options.Bus == AudioBus.Music ? music : effects, out var left, out var right);
            Render(v, output, frames, left, right);
        }

        VoicesActive = active;
        if (active > VoicesAtMost)
        {
            VoicesAtMost = active;
        }

        limiter.Process(output);
        for (var i = 0; i < output.Length; i++)
        {
            var a = MathF.Abs(output[i]);
            if (a > Peak)
            {
                Peak = a;
            }

            if (a > 1f)
            {
                ClippedSamples++;
                output[i] = Math.Clamp(output[i], -1f, 1f);
            }
        }

        FramesMixed += frames;
        for (var i = 0; i < sinks.Count; i++)
        {
            sinks[i].Write(output);
        }
    }

    /// <summary>Moves the crowd duck towards what the effects voices sounding now need (see <see cref="CrowdLevel"/>).</summary>
    private void UpdateDuck()
    {
        var power = 0f;
        foreach (var v in voices)
        {
            if (!v.Active || v.Releasing)
            {
                continue;
            }

            var options = sounds[v.Sound].Options;
            if (options.Bus != AudioBus.Effects)
            {
                continue;
            }

            var g = v.Volume * options.Volume * (v.Spatial ? Hearing.Attenuation(GroundDistance(v.Position)) : 1f);
            power += g * g;
        }

        var target = power > CrowdLevel * CrowdLevel ? CrowdLevel / MathF.Sqrt(power) : 1f;
        duck += (target - duck) * (target < duck ? DuckFall : DuckRise);
        if (duck < LowestDuck)
        {
            LowestDuck = duck;
        }
    }

    /// <summary>Adds one voice into the block, ramping its ear gains from the last block's to this one's.</summary>
    private static void Render(Voice v, Span<float> output, int frames, float left, float right)
    {
        if (float.IsNaN(v.GainLeft))
        {
            v.GainLeft = left;
            v.GainRight = right;
        }

        var gl = v.GainLeft;
        var gr = v.GainRight;
        var dl = (left - gl) / frames;
        var dr = (right - gr) / frames;
        var data = v.Data;
        var length = data.Length;
        var cursor = v.Cursor;
        var step = v.Step;
        var fade = v.Fade;
        var target = v.FadeTarget;
        var fadeStep = v.FadeStep;
        var ended = false;
        for (var i = 0; i < frames; i++)
        {
            var at = (int)cursor;
            var next = at + 1;
            if (next >= length)
            {
                next = v.Loop ? next - length : at;
            }

            var t = (float)(cursor - at);
            var s = data[at] + ((data[next] - data[at]) * t);
            if (fade != target)
            {
                fade = fade < target ? MathF.Min(target, fade + fadeStep) : MathF.Max(target, fade - fadeStep);
            }

            gl += dl;
            gr += dr;
            var x = s * fade;
            output[2 * i] += x * gl;
            output[(2 * i) + 1] += x * gr;
            cursor += step;
            if (cursor >= length)
            {
                if (!v.Loop)
                {
                    ended = true;
                    break;
                }

                cursor -= length;
            }

            if (fade <= 0f && target <= 0f)
            {
                ended = true;
                break;
            }
        }

        v.Cursor = cursor;
        v.Fade = fade;
        v.GainLeft = left;
        v.GainRight = right;
        if (ended)
        {
            v.Active = false;
            v.Data = [];
        }
    }

    private sealed class Entry(string name, Lazy<float[]> samples, SoundOptions options)
    {
        public string Name { get; } = name;

        public float[] Samples => samples.Value;

        public SoundOptions Options { get; } = options;

        public int Started { get; set; }

        public long LastStart { get; set; } = -1;

        public float LastLoudness { get; set; }
    }
}
