namespace Engine.Physics;

/// <summary>How a physics step uses the machine's cores. Every choice gives the same poses and events.</summary>
public enum PhysicsThreading
{
    /// <summary>
    /// Worker threads from <see cref="PhysicsWorld.AutoThreadingBodyCount"/> moving bodies on: below that, handing
    /// the work out costs more than it saves.
    /// </summary>
    Auto,

    /// <summary>Always on the calling thread.</summary>
    Single,

    /// <summary>Always on Jitter2's worker threads.</summary>
    Multi,
}
