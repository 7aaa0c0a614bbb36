namespace Engine.Audio;

/// <summary>A sound registered with a mixer; the default value is no sound (playing it does nothing).</summary>
public readonly record struct SoundId(int Value)
{
    public bool IsValid => Value > 0;

    internal int Index => Value - 1;
}
