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
    /// <summary>Each sound's recipe, with its samples made once on first use.</summary>
    private sealed class Sound(string name, Func<float[]> make, SoundOptions options)
    {
        public string Name { get; } = name;

        public Lazy<float[]> Samples { get; } = new(make, LazyThreadSafetyMode.ExecutionAndPublication);

        public SoundOptions Options { get; } = options;
    }

    private static readonly Sound[] All = Recipes();

    private static int prewarmed;

    /// <summary>The names, samples and options of every sound (waiting for any still being made).</summary>
    public static IReadOnlyList<(string Name, float[] Samples, SoundOptions Options)> Sounds =>
        [.. All.Select(static s => (s.Name, s.Samples.Value, s.Options))];

    /// <summary>
    /// Registers every sound with the mixer (once per mixer; registering again changes nothing). A sound still
    /// being made is waited for only when first played.
    /// </summary>
    public static GameSounds RegisterWith(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        foreach (var sound in All)
        {
            mixer.Register(sound.Name, sound.Samples, sound.Options);
        }

        return new GameSounds(mixer);
    }

    /// <summary>
    /// Starts the synthesis on worker threads (about 0.4 s of work on one core), so that it runs while the scene
    /// loads: the menu loop alone, as the first frame plays it. The rest follow side by side once
    /// <see cref="PrewarmTheRest"/> says the first frame is out (the match loop first, as it takes longest): made
    /// sooner, they only competed with the start for the cores and brought on collections (a sound's buffers are
    /// large objects). A sound is made once wherever it is first asked for, so a run that plays one sooner only
    /// waits for what is left of that one. Safe to call more than once.
    /// </summary>
    public static void Prewarm()
    {
        if (Interlocked.Exchange(ref prewarmed, 1) != 0)
        {
            return;
        }

        // A thread of its own starts at once; the pool's first workers may take longer to come up at the start.
        new Thread(static () =>
        {
            var menu = Array.Find(All, static s => s.Name == SoundNames.MenuMusic)!;
            _ = menu.Samples.Value;
            RestWanted.Wait();
            var rest = All.Where(s => s != menu).OrderBy(static s => s.Options.Bus == AudioBus.Music ? 0 : 1).ToArray();
            Parallel.For(0, rest.Length, i => _ = rest[i].Samples.Value);
        })
        {
            IsBackground = true,
            Name = "sound synthesis",
        }.Start();
    }

    private static readonly ManualResetEventSlim RestWanted = new(false);

    /// <summary>Lets the prewarm go on from the menu loop to the other sounds (the first frame is out).</summary>
    public static void PrewarmTheRest() => RestWanted.Set();

    private static Sound[] Recipes()
    {
        var effect = new SoundOptions();
        var music = new SoundOptions { Bus = AudioBus.Music, Loop = true, VoiceLimit = 1, FadeSeconds = 1.2f, Volume = 0.8f };

        // Registered in this order (a sound's id, the report's order).
        return
        [
            new(SoundNames.Drill, EffectSounds.DrillLoop, effect with { Loop = true, VoiceLimit = 3, Volume = 0.3f, FadeSeconds = 0.08f }),
            new(SoundNames.Hit, EffectSounds.Hit, effect with { VoiceLimit = 4, Volume = 0.7f, PitchVariation = 0.08f, MinInterval = 0.05f }),
            new(SoundNames.Cascade, EffectSounds.Cascade, effect with { VoiceLimit = 3, Volume = 0.65f, PitchVariation = 0.1f, MinInterval = 0.1f }),
            new(SoundNames.Burst, EffectSounds.Burst, effect with { VoiceLimit = 3, Volume = 0.9f, PitchVariation = 0.06f, MinInterval = 0.15f }),
            new(SoundNames.PickUp, EffectSounds.PickUp, effect with { VoiceLimit = 3, Volume = 0.55f, PitchVariation = 0.03f, MinInterval = 0.06f }),
            new(SoundNames.Win, EffectSounds.Win, effect with { VoiceLimit = 1, Volume = 0.8f }),
            new(SoundNames.GameOver, EffectSounds.GameOver, effect with { VoiceLimit = 1, Volume = 0.8f }),
            new(SoundNames.TimeOut, EffectSounds.TimeOut, effect with { VoiceLimit = 1, Volume = 0.8f }),
            new(SoundNames.Tick, EffectSounds.Tick, effect with { VoiceLimit = 2, Volume = 0.5f, PitchVariation = 0.01f }),
            new(SoundNames.Click, EffectSounds.Click, effect with { VoiceLimit = 2, Volume = 0.5f, PitchVariation = 0.04f }),
            new(SoundNames.MenuMusic, MusicLoops.Menu, music),
            new(SoundNames.MatchMusic, MusicLoops.Match, music),
        ];
    }
}
