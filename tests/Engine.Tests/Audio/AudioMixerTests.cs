using System.Numerics;
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    private const int Rate = AudioFormat.SampleRate;

    [Theory]
    [InlineData(1f / 60f, 60, 48_000)]
    [InlineData(1f / 144f, 144, 48_000)]
    [InlineData(0.0123f, 100, 59_040)]
    [InlineData(0.3f, 3, 43_200)]
    public void EachFrameMixesTheSamplesItsUnscaledTimeCoversWithTheFractionCarried(float delta, int frames, int expected)
    {
        var world = new World();
        var mixer = AudioMixer.Of(world);
        var sink = new CollectingSink();
        mixer.AddSink(sink);

        world.Time.TimeScale = 0f; // paused game time: the sound goes on
        world.RunFrames(frames, delta);

        Assert.Equal(expected, sink.Samples.Count / 2, tolerance: 1);
        Assert.Equal(mixer.FramesMixed, sink.Samples.Count / 2);
    }

    [Fact]
    public void ASoundStartedDuringAFrameBeginsAtTheFirstSampleOfTheNextFramesOutput()
    {
        var (mixer, sink, click) = WithSound(Constant(480, 0.5f));
        mixer.Advance(1 / 60.0);
        mixer.Play(click);
        mixer.Advance(1 / 60.0);

        Assert.All(sink.Samples.Take(1600), s => Assert.Equal(0f, s));
        Assert.NotEqual(0f, sink.Samples[1600]);
    }

    [Fact]
    public void DistancePansAndFadesAndOutOfEarshotNothingStarts()
    {
        var (mixer, sink, tone) = WithSound(Constant(4800, 0.5f));
        var right = mixer.PlayAt(tone, new Vector3(12f, 0f, 0f));
        mixer.Advance(0.05);
        var (left, rightEar) = Loudness(sink.Samples);
        Assert.False(right.IsNone);
        Assert.True(rightEar > 2 * left, $"right {rightEar}, left {left}");

        sink.Samples.Clear();
        mixer.Stop(right);
        mixer.Advance(0.05);
        sink.Samples.Clear();
        mixer.PlayAt(tone, new Vector3(0f, 0f, 2f));
        mixer.Advance(0.05);
        var near = Loudness(sink.Samples);
        Assert.Equal(near.Left, near.Right, 4);

        var far = mixer.PlayAt(tone, new Vector3(mixer.Hearing.Far + 1f, 0f, 0f));
        Assert.True(far.IsNone);
        Assert.Equal(1, mixer.NotStarted);
    }

    [Fact]
    public void AtTheVoiceLimitTheQuietestGivesWayAndAQuieterStillIsNotStarted()
    {
        var (mixer, _, tone) = WithSound(Constant(48_000, 0.1f), new SoundOptions { VoiceLimit = 2 });
        var far = mixer.PlayAt(tone, new Vector3(20f, 0f, 0f));
        var near = mixer.PlayAt(tone, Vector3.Zero);
        var nearer = mixer.PlayAt(tone, new Vector3(1f, 0f, 0f));

        Assert.False(mixer.IsPlaying(far)); // fading out to make room
        Assert.True(mixer.IsPlaying(near) && mixer.IsPlaying(nearer));
        Assert.True(mixer.PlayAt(tone, new Vector3(25f, 0f, 0f)).IsNone);

        mixer.Advance(0.02);
        Assert.Equal(2, mixer.VoicesActive); // the stolen one has faded out within 5 ms
    }

    [Fact]
    public void AHundredLoudVoicesAtOnceNeverClip()
    {
        var (mixer, sink, tone) = WithSound(Constant(24_000, 0.9f), new SoundOptions { VoiceLimit = 200, Bus = AudioBus.Music });
        for (var i = 0; i < AudioMixer.MaxVoices; i++)
        {
            mixer.Play(tone);
        }

        mixer.Advance(0.4);

        Assert.Equal(AudioMixer.MaxVoices, mixer.VoicesAtMost);
        Assert.Equal(0, mixer.ClippedSamples);
        Assert.InRange(sink.Samples.Max(MathF.Abs), 0.5f, 0.891f);
    }

    [Fact]
    public void TheEffectsGiveWayToACrowdButNotToOneSound()
    {
        var (mixer, sink, tone) = WithSound(Constant(96_000, 0.2f), new SoundOptions { VoiceLimit = 100 });
        for (var i = 0; i < 30; i++)
        {
            mixer.Play(tone);
        }

        mixer.Advance(1.5);

        // Thirty at full gain add up to a power of 30; the crowd level holds it at 1.1², a gain of 1.1 / √30.
        Assert.Equal(AudioMixer.CrowdLevel / MathF.Sqrt(30), mixer.LowestDuck, 3);
        Assert.Equal(30 * 0.2f * MathF.Sqrt(0.5f) * AudioMixer.CrowdLevel / MathF.Sqrt(30), sink.Samples[^1], 2);

        var (alone, _, one) = WithSound(Constant(48_000, 0.2f));
        alone.Play(one);
        alone.Advance(0.5);
        Assert.Equal(1f, alone.LowestDuck);
    }

    [Fact]
    public void VolumesAndMuteScaleTheirBusesAndAStoppedLoopFadesOutWithoutAJump()
    {
        var (mixer, sink, loop) = WithSound(Constant(4800, 0.5f), new SoundOptions { Loop = true, Bus = AudioBus.Music, FadeSeconds = 0.01f });
        var voice = mixer.Play(loop);
        mixer.Advance(0.1);
        var full = sink.Samples[^1];

        mixer.MusicVolume = 0.5f;
        mixer.Advance(0.1);
        Assert.Equal(full / 2, sink.Samples[^1], 4);

        mixer.Muted = true;
        mixer.Advance(0.1);
        Assert.Equal(0f, sink.Samples[^1]);
        Assert.Equal(0.5f, mixer.MusicVolume);

        mixer.Muted = false;
        mixer.Advance(0.1);
        var before = sink.Samples.Count;
        mixer.Stop(voice);
        mixer.Advance(0.1);
        var tail = sink.Samples.Skip(before - 2).Where((_, i) => i % 2 == 0).ToList();
        var largestStep = tail.Zip(tail.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.True(largestStep < full / 100, $"step {largestStep} of {full}");
        Assert.Equal(0f, tail[^1]);
        Assert.False(mixer.IsPlaying(voice));
    }

    [Fact]
    public void PitchVariesFromPlayToPlayTheSameWayForTheSameSeedAndLeavesTheWorldsDrawAlone()
    {
        float[] Run(int seed)
        {
            var world = new World(seed);
            var mixer = AudioMixer.Of(world);
            var sound = mixer.Register("blip", Ramp(480), new SoundOptions { PitchVariation = 0.1f });
            var sink = new CollectingSink();
            mixer.AddSink(sink);
            for (var i = 0; i < 5; i++)
            {
                mixer.Play(sound);
                world.RunFrame(1 / 60f);
            }

            Assert.Equal(new World(seed).Random.NextUInt(), world.Random.NextUInt());
            return [.. sink.Samples];
        }

        var a = Run(3);
        Assert.Equal(a, Run(3));
        Assert.NotEqual(a, Run(4));

        // Five starts a frame apart, each over before the next: five pitches, so five slopes.
        var slopes = Enumerable.Range(0, 5).Select(i => a[(i * 1600) + 2] - a[i * 1600]).ToList();
        Assert.Equal(5, slopes.Select(s => MathF.Round(s * 1000, 5)).Distinct().Count());
    }

    [Fact]
    public void ASoundWithinItsMinimumIntervalStartsOnlyWhenLouder()
    {
        var (mixer, _, tone) = WithSound(Constant(4800, 0.5f), new SoundOptions { MinInterval = 0.05f, VoiceLimit = 10 });
        Assert.False(mixer.PlayAt(tone, new Vector3(10f, 0f, 0f)).IsNone);
        Assert.True(mixer.PlayAt(tone, new Vector3(12f, 0f, 0f)).IsNone);
        Assert.False(mixer.PlayAt(tone, Vector3.Zero).IsNone);
        mixer.Advance(0.06);
        Assert.False(mixer.PlayAt(tone, new Vector3(12f, 0f, 0f)).IsNone);
    }

    [Fact]
    public void ASoundStillBeingMadeIsTakenOnlyAtItsFirstPlayAndSoundsAsIfItHadBeenReady()
    {
        var ready = WithSound(Ramp(4800));
        var made = 0;
        var later = new AudioMixer();
        var laterSink = new CollectingSink();
        later.AddSink(laterSink);
        var sound = later.Register("s", new Lazy<float[]>(() =>
        {
            made++;
            return Ramp(4800);
        }), new SoundOptions());
        later.Register("unplayed", new Lazy<float[]>(() => throw new InvalidOperationException("never asked for")), new SoundOptions());

        foreach (var (mixer, id) in new[] { (ready.Mixer, ready.Sound), (later, sound) })
        {
            mixer.Advance(1 / 60.0);
            mixer.Play(id);
            mixer.Play(id);
            mixer.Advance(0.1);
        }

        Assert.Equal(1, made);
        Assert.Equal(ready.Sink.Samples, laterSink.Samples);
        Assert.Contains(laterSink.Samples, s => s != 0f);
    }

    private static (AudioMixer Mixer, CollectingSink Sink, SoundId Sound) WithSound(float[] samples, SoundOptions? options = null)
    {
        var mixer = new AudioMixer();
        var sink = new CollectingSink();
        mixer.AddSink(sink);
        return (mixer, sink, mixer.Register("s", samples, options ?? new SoundOptions()));
    }

    private static float[] Constant(int length, float value) => Enumerable.Repeat(value, length).ToArray();

    private static float[] Ramp(int length) => Enumerable.Range(0, length).Select(i => i / (float)length).ToArray();

    private static (float Left, float Right) Loudness(List<float> samples) =>
        (samples.Where((_, i) => i % 2 == 0).Sum(MathF.Abs), samples.Where((_, i) => i % 2 == 1).Sum(MathF.Abs));

    private sealed class CollectingSink : IAudioSink
    {
        public List<float> Samples { get; } = new();

        public void Write(ReadOnlySpan<float> interleaved)
        {
            foreach (var s in interleaved)
            {
                Samples.Add(s);
            }
        }
    }
}
