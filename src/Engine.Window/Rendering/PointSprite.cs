using System.Numerics;

namespace Engine.Window.Rendering;

/// <summary>What the point impostors (boxes and spheres) share: fitting a screen rectangle into one point, and their point lists.</summary>
internal static class PointSprite
{
    /// <summary>The largest point side used: the driver's limit, and no more than 256 pixels, past which a mesh is as cheap.</summary>
    public static float MaxSize() => MathF.Min(GlNative.MaxPointSize(), 256f);

    /// <summary>
    /// The side in pixels of the point that covers the rectangle from <paramref name="min"/> to
    /// <paramref name="max"/> (normalised device coordinates), with a pixel to spare each side; false when the
    /// rectangle's middle, the point's centre, is off the screen (a point is dropped whole once its centre is) or
    /// the rectangle needs a point larger than <paramref name="maxSize"/>. A point whose centre is on the screen
    /// is drawn whole, its pixels past the edge cut off like a mesh's, so a shape across the screen's edge (a
    /// good share of a crowded field) is still one point rather than a mesh.
    /// </summary>
    public static bool TryFit(Vector2 min, Vector2 max, Vector2 viewport, float maxSize, out float size)
    {
        size = 0f;
        var middle = (min + max) * 0.5f;
        if (!(MathF.Abs(middle.X) < 1f && MathF.Abs(middle.Y) < 1f))
        {
            return false;
        }

        var pixels = (max - min) * viewport * 0.5f;
        size = MathF.Ceiling(MathF.Max(pixels.X, pixels.Y)) + 2f;
        return size <= maxSize;
    }

    /// <summary>The next slot of a point list that only grows.</summary>
    public static ref T Append<T>(ref T[] points, ref int count)
        where T : struct
    {
        if (count == points.Length)
        {
            Array.Resize(ref points, points.Length * 2);
        }

        return ref points[count++];
    }
}
