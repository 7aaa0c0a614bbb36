namespace Engine;

/// <summary>
/// A system that runs at the start of every frame, after input is latched and before the fixed steps
/// (the UI event system claims presses here, before any game hook sees them).
/// </summary>
public interface IEarlyFrameSystem
{
    void EarlyUpdate(World world);
}
