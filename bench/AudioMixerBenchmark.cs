using System.Numerics;
using BenchmarkDotNet.Attributes;
using BlockArena.Audio;
using Engine;
using Engine.Audio;

namespace Bench;

/// <summary>
/// The mixer's cost for one frame of 1/60 s (800 sample frames) with the game's sounds. <see cref="HundredBotFight"/>
/// replays the requests a 100-bot autopilot match sends each frame (measured from its report: about 8 plays a
/// frame — 3 hits, 5 pick-ups, a tumble every other frame, a burst every tenth — at places all over the field,
/// three grinding drills that move, the match music), most of them refused by the voice limits, minimum intervals
/// or distance as in the match. <see cref="EveryVoiceBusy"/> is the ceiling: all 96 voices sounding. Goal: 0 B
/// allocated per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class AudioMixerBenchmark
{
    private const double Frame = 1.0 / 60.0;

    private readonly Vector3[] places = new Vector3[1024];
    private readonly VoiceHandle[] drills = new VoiceHandle[3];
    private AudioMixer fight = null!;
    private AudioMixer busy = null!;
    private GameSounds sounds = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        var random = new GameRandom(11);
        for (var i = 0; i < places.Length; i++)
        {
            places[i] = new Vector3(random.Range(-60f, 60f), 0f, random.Range(-60f, 60f));
        }

        fight = new AudioMixer(1);
        sounds = SoundBank.RegisterWith(fight);
        fight.AddSink(new DiscardSink());
        fight.Play(sounds.MatchMusic);
        for (var i = 0; i < drills.Length; i++)
        {
            drills[i] = fight.PlayAt(sounds.Drill, places[i] * 0.2f);
        }

        busy = new AudioMixer(2);
        var loop = busy.Register("loop", SoundBank.Sounds[0].Samples, new SoundOptions { Loop = true, VoiceLimit = AudioMixer.MaxVoices });
        busy.AddSink(new DiscardSink());
        for (var i = 0; i < AudioMixer.MaxVoices; i++)
        {
            busy.PlayAt(loop, places[i] * 0.1f);
        }

        for (var i = 0; i < 600; i++)
        {
            HundredBotFight();
            EveryVoiceBusy();
        }
    }

    [Benchmark]
    public void HundredBotFight()
    {
        frame++;
        for (var i = 0; i < 3; i++)
        {
            fight.PlayAt(sounds.Hit, Place(i));
        }

        for (var i = 3; i < 8; i++)
        {
            fight.PlayAt(sounds.PickUp, Place(i), 0.6f);
        }

        if (frame % 2 == 0)
        {
            fight.PlayAt(sounds.Cascade, Place(8));
        }

        if (frame % 10 == 0)
        {
            fight.PlayAt(sounds.Burst, Place(9));
        }

        for (var i = 0; i < drills.Length; i++)
        {
            fight.SetPosition(drills[i], Place(10 + i) * 0.2f);
        }

        fight.Advance(Frame);
    }

    [Benchmark]
    public void EveryVoiceBusy() => busy.Advance(Frame);

    private Vector3 Place(int i) => places[((frame * 13) + i) & (places.Length - 1)];

    private sealed class DiscardSink : IAudioSink
    {
        public void Write(ReadOnlySpan<float> interleaved)
        {
        }
    }
}
