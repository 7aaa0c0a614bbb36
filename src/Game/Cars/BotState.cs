namespace BlockArena.Cars;

/// <summary>What a bot is doing, as the run report and the tests see it.</summary>
public enum BotState
{
    /// <summary>Created before the match, switched off until Play.</summary>
    Inactive,

    /// <summary>Driving to a random point of the arena.</summary>
    Wandering,

    /// <summary>Following a car its detection area reported.</summary>
    Chasing,

    /// <summary>Its object has been destroyed (or is about to be, at the end of this frame).</summary>
    Gone,
}
