using Engine.Audio;

namespace BlockArena.Audio;

/// <summary>
/// Every sound of the game, synthesised once for the whole process (the buffers are read-only facts, the same in
/// every world) and registered with a world's mixer by name, each with its bus, level, voice limit and pitch
/// variation. Levels: the effects peak at 0.6-0.8 of full scale before their own volume, the music at about 0.45
/// before the music volume, so a busy fight rides over the music and the limiter seldom has to act.
/// </summary>
public static class SoundBank
{
    private static readonly Lazy<IReadOnlyList<(string Name, float[] Samples, SoundOptions Options)>> All = new(Build);

    /// <summary>The names, samples and options of every sound (synthesised on first use).</summary>
    public static IReadOnlyList<(string Name, float[] Samples, SoundOptions Options)> Sounds => All.Value;

    /// <summary>Registers every sound with the mixer (once per mixer; registering again changes nothing).</summary>
    public static GameSounds RegisterWith(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        foreach (var (name, samples, options) in Sounds)
        {
            mixer.Register(name, samples, options);
        }

        return new GameSounds(mixer);
    }

    /// <summary>
    /// Starts the synthesis on a worker thread, so it runs while the scene loads instead of inside the first frame
    /// (about 0.4 s on one core); the first use then waits only for what is left. Safe to call more than once.
    /// </summary>
    public static void Prewarm() => _ = Task.Run(() => All.Value);

    private static IReadOnlyList<(string, float[], SoundOptions)> Build()
    {
        var effect = new SoundOptions();
        var music = new SoundOptions { Bus = AudioBus.Music, Loop = true, VoiceLimit = 1, FadeSeconds = 1.2f, Volume = 0.8f };
        (string Name, Func<float[]> Make, SoundOptions Options)[] recipes =
        [
            (SoundNames.Drill, EffectSounds.DrillLoop, effect with { Loop = true, VoiceLimit = 3, Volume = 0.3f, FadeSeconds = 0.08f }),
            (SoundNames.Hit, EffectSounds.Hit, effect with { VoiceLimit = 4, Volume = 0.7f, PitchVariation = 0.08f, MinInterval = 0.05f }),
            (SoundNames.Cascade, EffectSounds.Cascade, effect with { VoiceLimit = 3, Volume = 0.65f, PitchVariation = 0.1f, MinInterval = 0.1f }),
            (SoundNames.Burst, EffectSounds.Burst, effect with { VoiceLimit = 3, Volume = 0.9f, PitchVariation = 0.06f, MinInterval = 0.15f }),
            (SoundNames.PickUp, EffectSounds.PickUp, effect with { VoiceLimit = 3, Volume = 0.55f, PitchVariation = 0.03f, MinInterval = 0.06f }),
            (SoundNames.Win, EffectSounds.Win, effect with { VoiceLimit = 1, Volume = 0.8f }),
            (SoundNames.GameOver, EffectSounds.GameOver, effect with { VoiceLimit = 1, Volume = 0.8f }),
            (SoundNames.TimeOut, EffectSounds.TimeOut, effect with { VoiceLimit = 1, Volume = 0.8f }),
            (SoundNames.Tick, EffectSounds.Tick, effect with { VoiceLimit = 2, Volume = 0.5f, PitchVariation = 0.01f }),
            (SoundNames.Click, EffectSounds.Click, effect with { VoiceLimit = 2, Volume = 0.5f, PitchVariation = 0.04f }),
            (SoundNames.MenuMusic, MusicLoops.Menu, music),
            (SoundNames.MatchMusic, MusicLoops.Match, music),
        ];

        // Each sound is a pure function of its recipe, so making them side by side gives the same samples. The
        // music loops take longest (they make their own notes side by side too): they start first.
        var samples = new float[recipes.Length][];
        var order = Enumerable.Range(0, recipes.Length).OrderByDescending(i => recipes[i].Options.Bus == AudioBus.Music).ToArray();
        Parallel.For(0, order.Length, k => samples[order[k]] = recipes[order[k]].Make());
        return recipes.Select((r, i) => (r.Name, samples[i], r.Options)).ToList();
    }
}
