namespace Engine.Audio;

/// <summary>What became of the speakers: never asked for (a headless run), opened, or asked for and not there.</summary>
public enum AudioDeviceState
{
    Headless,
    Opened,
    Failed,
}
