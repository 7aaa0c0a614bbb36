using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Smooth 3D value noise from an integer hash: cheap, allocation-free and the same on every platform, which is
/// all particle turbulence needs.
/// </summary>
internal static class ValueNoise
{
    private static readonly Vector3 OffsetY = new(31.416f, 47.853f, 12.679f);
    private static readonly Vector3 OffsetZ = new(-19.1f, 7.77f, 63.2f);

    /// <summary>Three independent noise values in -1..1 at a point.</summary>
    public static Vector3 Sample3(Vector3 p) =>
        new(Sample(p), Sample(p + OffsetY), Sample(p + OffsetZ));

    /// <summary>A noise value in -1..1, smooth in all three coordinates.</summary>
    public static float Sample(Vector3 p)
    {
        var fx = MathF.Floor(p.X);
        var fy = MathF.Floor(p.Y);
        var fz = MathF.Floor(p.Z);
        var ix = (int)fx;
        var iy = (int)fy;
        var iz = (int)fz;
        var tx = Smooth(p.X - fx);
        var ty = Smooth(p.Y - fy);
        var tz = Smooth(p.Z - fz);

        var x00 = Lerp(Corner(ix, iy, iz), Corner(ix + 1, iy, iz), tx);
        var x10 = Lerp(Corner(ix, iy + 1, iz), Corner(ix + 1, iy + 1, iz), tx);
        var x01 = Lerp(Corner(ix, iy, iz + 1), Corner(ix + 1, iy, iz + 1), tx);
        var x11 = Lerp(Corner(ix, iy + 1, iz + 1), Corner(ix + 1, iy + 1, iz + 1), tx);
        return Lerp(Lerp(x00, x10, ty), Lerp(x01, x11, ty), tz);
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float Corner(int x, int y, int z)
    {
        unchecked
        {
            var h = (uint)((x * 73856093) ^ (y * 19349663) ^ (z * 83492791));
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return ((h & 0xFFFFFF) * (2f / 16777215f)) - 1f;
        }
    }
}
