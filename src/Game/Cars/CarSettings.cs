using System.Numerics;
using Engine;

namespace BlockArena.Cars;

/// <summary>
/// Tuning values shared by the cars made from one template. It is an asset: template copies share the same
/// instance, so a value changed here changes every car that uses it. The bots' tuning is a
/// <see cref="BotCarSettings"/>, so that the two can be set apart from outside.
/// </summary>
public class CarSettings
{
    /// <summary>Drive strength of four wheels; each wheel gives a quarter.</summary>
    [Range(0, 100)]
    public float moveSpeed = 1f;

    /// <summary>Top speed of a car, world units per second.</summary>
    [Range(0, 200)]
    public float maxMagnitude = 10f;

    /// <summary>Turning fraction per physics step used by the drivers.</summary>
    [Range(0, 10)]
    public float rotationSpeed = 4f;

    /// <summary>Radius of the player's steering stick, in inches.</summary>
    [Range(0.05, 10)]
    public float maxRotationMagnitude = 10f;

    /// <summary>Largest uniform scale of a car.</summary>
    [Range(0.1, 10)]
    public float maxScale = 2f;

    /// <summary>Growth steps from the car's initial scale to <see cref="maxScale"/>.</summary>
    [Range(1, 1000)]
    public int blocksToReach = 10;

    /// <summary>
    /// Collected items (blocks and wheels, counted as each arrives at the car) per growth step: a car grows one
    /// step each time this many more have arrived, until it reaches <see cref="maxScale"/>.
    /// </summary>
    [Range(1, 1000)]
    public int itemsPerGrowth = 1;

    /// <summary>Range (minimum, maximum) in seconds from which a bot draws how long it chases an enemy.</summary>
    [Range(0, 600)]
    public Vector2 chaseTime = Vector2.Zero;
}
