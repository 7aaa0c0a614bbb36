namespace Engine;

/// <summary>Resumes after the frame has been drawn, before pending destructions take effect.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}
