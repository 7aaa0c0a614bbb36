namespace Engine;

/// <summary>Waits seconds of scaled game time (never completes at a time scale of 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
