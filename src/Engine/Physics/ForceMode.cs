namespace Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector. The numbers are the ones scene data and game code use.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next step (depends on mass).</summary>
    Force = 0,

    /// <summary>A change of momentum applied in the next step: the velocity changes by impulse / mass.</summary>
    Impulse = 1,

    /// <summary>A change of velocity applied in the next step, whatever the mass.</summary>
    VelocityChange = 2,

    /// <summary>An acceleration applied over the next step, whatever the mass.</summary>
    Acceleration = 5,
}
