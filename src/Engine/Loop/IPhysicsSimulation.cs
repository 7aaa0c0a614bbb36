namespace Engine;

/// <summary>The physics step the frame loop calls once per fixed step, then its contact callbacks.</summary>
public interface IPhysicsSimulation
{
    void Step(float deltaSeconds);

    /// <summary>Raises trigger and collision notifications gathered by the last step.</summary>
    void DispatchCallbacks();
}
