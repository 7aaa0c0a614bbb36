namespace BlockArena.Input;

/// <summary>What the autopilot is doing at the moment, in the order in which it considers them.</summary>
public enum AutopilotGoal
{
    /// <summary>The match has not started, or the player's car is gone.</summary>
    Idle,

    /// <summary>Getting out of the cone in front of a bigger car's drill.</summary>
    Flee,

    /// <summary>Coming at a smaller car from its side, drill first.</summary>
    Attack,

    /// <summary>Driving to the nearest loose block or wheel.</summary>
    Collect,

    /// <summary>Nothing to collect or attack: cruising towards the middle of the field.</summary>
    Roam,
}
