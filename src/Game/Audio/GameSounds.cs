using Engine.Audio;

namespace BlockArena.Audio;

/// <summary>The ids of the game's sounds in one mixer, looked up once by name.</summary>
public sealed class GameSounds(AudioMixer mixer)
{
    public SoundId Drill { get; } = mixer.Find(SoundNames.Drill);

    public SoundId Hit { get; } = mixer.Find(SoundNames.Hit);

    public SoundId Cascade { get; } = mixer.Find(SoundNames.Cascade);

    public SoundId Burst { get; } = mixer.Find(SoundNames.Burst);

    public SoundId PickUp { get; } = mixer.Find(SoundNames.PickUp);

    public SoundId Win { get; } = mixer.Find(SoundNames.Win);

    public SoundId GameOver { get; } = mixer.Find(SoundNames.GameOver);

    public SoundId TimeOut { get; } = mixer.Find(SoundNames.TimeOut);

    public SoundId Tick { get; } = mixer.Find(SoundNames.Tick);

    public SoundId Click { get; } = mixer.Find(SoundNames.Click);

    public SoundId MenuMusic { get; } = mixer.Find(SoundNames.MenuMusic);

    public SoundId MatchMusic { get; } = mixer.Find(SoundNames.MatchMusic);
}
