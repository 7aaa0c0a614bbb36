using System.Numerics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Centre of mass and inertia of a compound. Jitter2 would sum its shapes' inertia about the body origin
/// and give the body the shapes' volume as mass; we want a fixed mass (1 unless set), shared by volume,
/// with the inertia taken about the true centre.
/// </summary>
internal static class MassProperties
{
    /// <summary>The collider's shape centre in its body's frame.</summary>
    public static Vector3 CentreOf(Collider c) => c.Pose.Position + Vector3.Transform(c.Center * c.Pose.Scale, c.Pose.Rotation);

    /// <summary>Volume-weighted centre of the solid (non-trigger) colliders; zero when there are none.</summary>
    public static Vector3 Centre(List<Collider> colliders, out float totalVolume)
    {
        totalVolume = 0f;
        var weighted = Vector3.Zero;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger)
            {
                continue;
            }

            var v = c.Volume(c.Pose.Scale);
            totalVolume += v;
            weighted += CentreOf(c) * v;
        }

        return totalVolume > 0f ? weighted / totalVolume : Vector3.Zero;
    }

    /// <summary>Inertia about <paramref name="centre"/> for a total <paramref name="mass"/>.</summary>
    public static JSymmetricMatrix Inertia(List<Collider> colliders, Vector3 centre, float totalVolume, float mass)
    {
        if (totalVolume <= 0f)
        {
            // Nothing solid: behave like a unit cube so the body still turns sensibly.
            var unit = mass / 6f;
            return new JSymmetricMatrix(unit, 0f, 0f, unit, 0f, unit);
        }

        float xx = 0f, xy = 0f, xz = 0f, yy = 0f, yz = 0f, zz = 0f;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger)
            {
                continue;
            }

            var m = mass * c.Volume(c.Pose.Scale) / totalVolume;
            var principal = c.UnitInertia(c.Pose.Scale) * m;

            // R diag(p) R^T as a sum over the rotated axes.
            var ax = Vector3.Transform(Vector3.UnitX, c.Pose.Rotation);
            var ay = Vector3.Transform(Vector3.UnitY, c.Pose.Rotation);
            var az = Vector3.Transform(Vector3.UnitZ, c.Pose.Rotation);
            Accumulate(ax, principal.X, ref xx, ref xy, ref xz, ref yy, ref yz, ref zz);
            Accumulate(ay, principal.Y, ref xx, ref xy, ref xz, ref yy, ref yz, ref zz);
            Accumulate(az, principal.Z, ref xx, ref xy, ref xz, ref yy, ref yz, ref zz);

            // Parallel axis: m (|d|^2 E - d d^T).
            var d = CentreOf(c) - centre;
            var d2 = d.LengthSquared();
            xx += m * (d2 - d.X * d.X);
            yy += m * (d2 - d.Y * d.Y);
            zz += m * (d2 - d.Z * d.Z);
            xy -= m * d.X * d.Y;
            xz -= m * d.X * d.Z;
            yz -= m * d.Y * d.Z;
        }

        // A trace floor keeps degenerate (flat or tiny) compounds invertible.
        var floor = 1e-6f * mass;
        return new JSymmetricMatrix(xx + floor, xy, xz, yy + floor, yz, zz + floor);
    }

    private static void Accumulate(Vector3 axis, float moment, ref float xx, ref float xy, ref float xz, ref float yy, ref float yz, ref float zz)
    {
        xx += moment * axis.X * axis.X;
        xy += moment * axis.X * axis.Y;
        xz += moment * axis.X * axis.Z;
        yy += moment * axis.Y * axis.Y;
        yz += moment * axis.Y * axis.Z;
        zz += moment * axis.Z * axis.Z;
    }
}
