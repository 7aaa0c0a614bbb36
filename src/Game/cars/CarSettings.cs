using System.Numerics;

namespace BlockArena.Cars;

/// <summary>
/// Tuning values shared by the cars made from one template. It is an asset: template copies share the same
/// instance, so a value changed here changes every car that uses it.
/// </summary>
public sealed class CarSettings
{
    /// <summary>Drive strength of four wheels; each wheel gives a quarter.</summary>
    public float moveSpeed = 1f;

    /// <summary>Top speed of a car, world units per second.</summary>
    public float maxMagnitude = 10f;

    /// <summary>Turning fraction per physics step used by the drivers.</summary>
    public float rotationSpeed = 4f;

    /// <summary>Radius of the player's steering stick, in inches.</summary>
    public float maxRotationMagnitude = 10f;

    /// <summary>Largest uniform scale of a car.</summary>
    public float maxScale = 2f;

    /// <summary>Growth steps from the car's initial scale to <see cref="maxScale"/>.</summary>
    public int blocksToReach = 10;

    /// <summary>Range (minimum, maximum) in seconds from which a bot draws how long it chases an enemy.</summary>
    public Vector2 chaseTime = Vector2.Zero;
}
