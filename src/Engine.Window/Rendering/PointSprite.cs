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
    /// rectangle leaves the screen (a point is dropped whole once its centre does) or needs a point larger than
    /// <paramref name="maxSize"/>.
    /// </summary>
    public static bool TryFit(Vector2 min, Vector2 max, Vector2 viewport, float maxSize, out float size)
    {
        size = 0f;
        if (min.X < -1f || min.Y < -1f || max.X > 1f || max.Y > 1f)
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
