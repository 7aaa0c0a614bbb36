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
        itemsPerGrowth = ItemsPerGrowth,
        chaseTime = new Vector2(3f, 6f),
    };

    /// <summary>
    /// A growth step (a tenth of the start size) for every eight collected items: the camera backs away 0.35 units
    /// per point, so a car that grew faster would reach its largest size early and then shrink on the screen
    /// again; at eight it keeps growing on the screen from the start (16 points) to about 100 points.
    /// </summary>
    public const int ItemsPerGrowth = 8;

    public static readonly Color BodyColor = new(0.22f, 0.60f, 1f);
    public static readonly Color MainBlockColor = new(1f, 0.80f, 0.22f);
    public static readonly Color WheelColor = new(0.16f, 0.17f, 0.21f);

    public static readonly Vector3 MainBlock = Vector3.Zero;

    /// <summary>
    /// Twelve body blocks on one grid with the main block: a 3 x 3 deck around it, a nose and a three-wide tail.
    /// The main block starts with four adjacent blocks, so losing two of them kills the car.
    /// </summary>
    public static readonly Vector3[] StartBlocks =
    [
        new(-1f, 0f, 1f), new(0f, 0f, 1f), new(1f, 0f, 1f),
        new(-1f, 0f, 0f), new(1f, 0f, 0f),
        new(-1f, 0f, -1f), new(0f, 0f, -1f), new(1f, 0f, -1f),
        new(0f, 0f, 2f),
        new(-1f, 0f, -2f), new(0f, 0f, -2f), new(1f, 0f, -2f),
    ];

    /// <summary>
    /// Where collected blocks extend the body, in the order they fill: first a roof over the main block (which
    /// covers it from a drill), then the rest of the second storey, a wider nose, a raised tail and a third
    /// storey. Each slot touches one filled before it, so a growing car stays in one piece.
    /// </summary>
    public static readonly Vector3[] ExtraBlocks =
    [
        new(0f, 1f, 0f), new(-1f, 1f, 0f), new(1f, 1f, 0f), new(0f, 1f, 1f), new(0f, 1f, -1f),
        new(-1f, 1f, 1f), new(1f, 1f, 1f), new(-1f, 1f, -1f), new(1f, 1f, -1f),
        new(-1f, 0f, 2f), new(1f, 0f, 2f), new(0f, 1f, 2f),
        new(0f, 1f, -2f), new(-1f, 1f, -2f), new(1f, 1f, -2f),
        new(0f, 2f, 0f), new(0f, 2f, 1f), new(0f, 2f, -1f),
    ];

    /// <summary>Wheels at the four corners of the deck, on the blocks' grid.</summary>
    public static readonly Vector3[] StartWheels =
    [
        new(-2f, 0f, 1f), new(2f, 0f, 1f), new(-2f, 0f, -1f), new(2f, 0f, -1f),
    ];

    /// <summary>Extra wheels beside the middle of the deck and beside the tail.</summary>
    public static readonly Vector3[] ExtraWheels =
    [
        new(-2f, 0f, 0f), new(2f, 0f, 0f), new(-2f, 0f, -2f), new(2f, 0f, -2f),
    ];

    /// <summary>The drill assembly sits one step in front of the nose; the bit is three cubes narrowing to a point.</summary>
    public static readonly Vector3 DrillPosition = new(0f, 0f, 3f);

    /// <summary>The drill's reach: from the nose's front face to well past the bit, a little wider than the nose.</summary>
    public static readonly Vector3 DrillReachCenter = new(0f, 0f, 0.2f);
    public static readonly Vector3 DrillReachSize = new(1.6f, 1.2f, 1.4f);

    /// <summary>Cube sizes and offsets of the bit, base first.</summary>
    public static readonly (float Size, float Z)[] DrillBit = [(0.8f, -0.3f), (0.55f, 0.1f), (0.3f, 0.45f)];

    /// <summary>
    /// The solid box around the drill bit that keeps it out of walls (the drill's own colliders are a trigger and
    /// a rest box that only a fallen drill uses): from the nose's front face to the bit's tip, as wide as the base.
    /// </summary>
    public static readonly Vector3 WallGuardCenter = new(0f, 0f, 3.1f);
    public static readonly Vector3 WallGuardSize = new(0.85f, 0.85f, 1.2f);

    public static readonly Color DrillWorkingColor = new(1f, 0.55f, 0.15f);
    public static readonly Color DrillIdleColor = new(0.62f, 0.64f, 0.70f);

    /// <summary>The neutral colour of loose blocks lying on the field at the start.</summary>
    public static readonly Color LooseColor = new(0.93f, 0.93f, 0.90f);

    public const float WheelDiameter = 1f;

    /// <summary>The root trigger that pick-ups and detection areas see: the car's footprint.</summary>
    public static readonly Vector3 CarTriggerSize = new(5f, 1.2f, 5f);
}
