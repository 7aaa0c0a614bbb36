namespace Engine;

/// <summary>Resumes right after the next physics step and its contact callbacks.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    /// <summary>A shared instance: the instruction has no state, so routines need not allocate one per wait.</summary>
    public static readonly WaitForFixedUpdate Instance = new();
}
