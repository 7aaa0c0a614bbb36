using System.Numerics;

namespace Utilities;

/// <summary>Tweaks of 2D vectors that give 3D ones with z = 0, ready to write to a position.</summary>
public static class Vector2Utils
{
    public static Vector3 SetX(this Vector2 v, float x) => new(x, v.Y, 0f);

    public static Vector3 SetY(this Vector2 v, float y) => new(v.X, y, 0f);

    public static Vector3 MoveX(this Vector2 v, float x) => new(v.X + x, v.Y, 0f);

    public static Vector3 MoveY(this Vector2 v, float y) => new(v.X, v.Y + y, 0f);
}
