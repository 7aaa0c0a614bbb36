namespace Engine.Audio;

/// <summary>How a registered sound plays.</summary>
public sealed record SoundOptions
{
    public AudioBus Bus { get; init; } = AudioBus.Effects;

    /// <summary>The sound's own gain, 0..1, before the bus and master volumes.</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>
    /// How many voices of this sound may sound at once. A new one beyond that takes the place of the quietest
    /// (which fades out in a few milliseconds), or is not started when it would be the quietest itself.
    /// </summary>
    public int VoiceLimit { get; init; } = 4;

    /// <summary>Each play's pitch is drawn from 1 ± this (0.04 = ±4 %), from the mixer's own seeded draw.</summary>
    public float PitchVariation { get; init; }

    /// <summary>Plays round and round until stopped; fades in and out instead of cutting.</summary>
    public bool Loop { get; init; }

    /// <summary>
    /// Seconds that must pass after a start before the same sound starts again, unless the new one is louder: a
    /// hundred cars fighting at once cannot turn one sound into a roar. 0 for no such limit.
    /// </summary>
    public float MinInterval { get; init; }

    /// <summary>Seconds a loop takes to fade in at its start and out when stopped.</summary>
    public float FadeSeconds { get; init; } = 0.05f;
}
