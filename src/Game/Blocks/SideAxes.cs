using System.Numerics;
using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// The six probe directions of a block: world right, left, up, down, forward and back of its transform, as unit
/// vectors. Held in the block as a value rather than as an array of its own, since a block (a recycled slot copy
/// above all) works them out again in every life.
/// </summary>
public readonly struct SideAxes
{
    public const int Count = 6;

    private readonly Vector3 right;
    private readonly Vector3 up;
    private readonly Vector3 forward;

    private SideAxes(Vector3 right, Vector3 up, Vector3 forward)
    {
        this.right = right;
        this.up = up;
        this.forward = forward;
    }

    /// <summary>False for the default value, which a block holds until it first works its axes out.</summary>
    public bool IsSet => right != Vector3.Zero;

    /// <summary>Right, left, up, down, forward, back for 0 to 5.</summary>
    public Vector3 this[int index] => index switch
    {
        0 => right,
        1 => -right,
        2 => up,
        3 => -up,
        4 => forward,
        5 => -forward,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public static SideAxes Of(Transform t) =>
        new(Vector3.Normalize(t.Right), Vector3.Normalize(t.Up), Vector3.Normalize(t.Forward));
}
