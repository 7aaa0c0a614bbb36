namespace Engine.Physics;

/// <summary>The parts of a physics step that <see cref="PhysicsWorld"/> times, for benchmarks that show where a step goes.</summary>
internal enum StepPart
{
    /// <summary>Code moves, steering, forces and damping taken in before Jitter's step.</summary>
    Inputs,

    /// <summary>Jitter2's own step.</summary>
    Jitter,

    /// <summary>The poses written back to the transforms.</summary>
    WriteBack,

    /// <summary>The triggers placed, tested and compared.</summary>
    Triggers,

    /// <summary>The new contacts gathered into notifications.</summary>
    Contacts,

    Count,
}
