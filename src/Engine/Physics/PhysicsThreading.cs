namespace Engine.Physics;

/// <summary>How <see cref="PhysicsWorld.Step"/> uses threads. Every choice gives the same poses and events.</summary>
public enum PhysicsThreading
{
    /// <summary>Multi-threaded while enough bodies are awake for the worker threads to pay, single-threaded otherwise.</summary>
    Auto,

    /// <summary>Always on the calling thread, e.g. when several worlds already run side by side on all cores.</summary>
    SingleThreaded,

    /// <summary>Always on Jitter2's worker threads.</summary>
    MultiThreaded,
}
