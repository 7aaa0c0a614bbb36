namespace Engine.Audio;

/// <summary>Which volume control a sound answers to, beside the master volume.</summary>
public enum AudioBus
{
    Effects,
    Music,
}
