namespace Addons.Modules.InputModules.InputDirectionTracker;

/// <summary>Settings of <see cref="InputDirectionTracker"/>, shared by every tracker that points at it.</summary>
public sealed class InputDirectionTrackerSettings
{
    /// <summary>
    /// Squared travel, in square inches, that the finger must cover from the last key point before a new one is
    /// taken: 0.04 takes a key point every 0.2 inch. Non-negative.
    /// </summary>
    public float touchTravelDistInchesToUpdateDirection = 0.04f;
}
