namespace Engine;

/// <summary>The condition family of wait instructions, checked once per frame after the frame hooks.</summary>
public abstract class ConditionWait
{
    public abstract bool KeepWaiting { get; }
}
