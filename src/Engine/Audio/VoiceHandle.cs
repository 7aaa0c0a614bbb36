namespace Engine.Audio;

/// <summary>
/// One playing voice, to move or stop it (loops). A handle outlives its voice harmlessly: once the voice has ended
/// or been taken for another sound, the handle's generation no longer matches and calls on it do nothing.
/// </summary>
public readonly record struct VoiceHandle(int Index, int Generation)
{
    public static readonly VoiceHandle None = new(-1, 0);

    public bool IsNone => Index < 0;
}
