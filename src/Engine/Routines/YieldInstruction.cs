namespace Engine;

/// <summary>The built-in family of wait instructions: seconds, the next physics step, the end of the frame.</summary>
public abstract class YieldInstruction
{
}
