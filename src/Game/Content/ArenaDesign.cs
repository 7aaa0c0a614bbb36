using System.Numerics;
using Engine;

namespace BlockArena.Content;

/// <summary>The play field's designer values: size, thickness, border, colours and the physics step.</summary>
internal static class ArenaDesign
{
    /// <summary>Radius of the ball around the origin in which cars start (and bots wander).</summary>
    public const float StartRadius = 50f;

    /// <summary>Half the side of the square field: the start radius plus room to turn at the edge.</summary>
    public const float HalfSize = 62f;

    /// <summary>A thick static box: thin fields let fast cubes tunnel through.</summary>
    public const float Thickness = 10f;

    /// <summary>
    /// Height of a piece's centre below which it has left the field for good: a cube there is out of sight under
    /// the outer ground (whose top is just below the field's), and nothing can bring it back.
    /// </summary>
    public const float FallOutDepth = -3f;

    public const float BorderHeight = 2.5f;
    public const float BorderThickness = 2f;

    /// <summary>How much farther a wall's collider reaches than its drawn box, on every side.</summary>
    public const float WallSkin = 0.05f;

    /// <summary>Side of one floor tile of the checker pattern that makes motion visible.</summary>
    public const float TileSize = 8f;

    /// <summary>Physics step: 60 steps per second, in step with the target frame rate.</summary>
    public const float FixedStep = 1f / 60f;

    public static readonly Vector3 PlayerStart = Vector3.Zero;

    public static readonly Color FieldColor = new(0.40f, 0.66f, 0.42f);
    public static readonly Color TileColor = new(0.33f, 0.57f, 0.35f);
    public static readonly Color BorderColor = new(0.93f, 0.90f, 0.84f);
    public static readonly Color SkyColor = new(0.56f, 0.76f, 0.93f);
    public static readonly Vector3 LightDirection = new(-0.35f, -1f, 0.45f);
}
