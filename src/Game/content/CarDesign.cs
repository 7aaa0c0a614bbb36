using System.Numerics;
using BlockArena.Cars;
using Engine;

namespace BlockArena.Content;

/// <summary>
/// The player's car as designed: tuning, colours and where each cube sits (local positions, one unit apart).
/// The car faces +z.
/// </summary>
internal static class CarDesign
{
    /// <summary>Tuning for 60 physics steps per second: brisk start, a top speed that crosses the field in about 10 s, smooth turns.</summary>
    public static CarSettings NewSettings() => new()
    {
        moveSpeed = 0.8f,
        maxMagnitude = 11f,
        rotationSpeed = 0.14f,
        maxRotationMagnitude = 0.8f,
        maxScale = 2f,
        blocksToReach = 10,
        chaseTime = new Vector2(3f, 6f),
    };

    public static readonly Color BodyColor = new(0.22f, 0.60f, 1f);
    public static readonly Color MainBlockColor = new(1f, 0.80f, 0.22f);
    public static readonly Color WheelColor = new(0.16f, 0.17f, 0.21f);
    public static readonly Color DrillColor = new(0.78f, 0.80f, 0.86f);

    public static readonly Vector3 MainBlock = Vector3.Zero;

    /// <summary>Ten body blocks around the main block: a 3 x 3 deck with the main block in its middle, a nose and a tail.</summary>
    public static readonly Vector3[] StartBlocks =
    [
        new(-1f, 0f, 1f), new(0f, 0f, 1f), new(1f, 0f, 1f),
        new(-1f, 0f, 0f), new(1f, 0f, 0f),
        new(-1f, 0f, -1f), new(0f, 0f, -1f), new(1f, 0f, -1f),
        new(0f, 0f, 2f),
        new(0f, 0f, -2f),
    ];

    /// <summary>Places where collected blocks extend the body: a second storey, then wider nose and tail.</summary>
    public static readonly Vector3[] ExtraBlocks =
    [
        new(-1f, 1f, 0f), new(1f, 1f, 0f), new(0f, 1f, 1f), new(0f, 1f, -1f),
        new(-1f, 0f, 2f), new(1f, 0f, 2f), new(-1f, 0f, -2f), new(1f, 0f, -2f),
    ];

    /// <summary>Wheels at the four corners, beside the outer deck blocks.</summary>
    public static readonly Vector3[] StartWheels =
    [
        new(-2f, -0.1f, 1f), new(2f, -0.1f, 1f), new(-2f, -0.1f, -1f), new(2f, -0.1f, -1f),
    ];

    public static readonly Vector3[] ExtraWheels =
    [
        new(-2f, -0.1f, 0f), new(2f, -0.1f, 0f),
    ];

    /// <summary>The drill sits in front of the nose.</summary>
    public static readonly Vector3 DrillPosition = new(0f, 0f, 3f);
    public static readonly Vector3 DrillSize = new(0.8f, 0.8f, 1f);

    public const float WheelDiameter = 1f;

    /// <summary>The root trigger that pick-ups and detection areas see: the car's footprint.</summary>
    public static readonly Vector3 CarTriggerSize = new(5f, 1.2f, 5f);
}
