using System.Numerics;
using Raylib_cs;

namespace Engine.Window.Rendering;

/// <summary>
/// Spheres drawn as one point each, the sphere found per pixel by a ray (an impostor), for the same reason as
/// <see cref="ImpostorBatch"/>: llvmpipe does vertex and triangle work on one thread and pixels on all cores,
/// and a sphere mesh is hundreds of triangles. Lit per pixel with the mesh path's formula, outlined along the
/// silhouette, with exact depth. Only round spheres (a uniform scale): stretched ones, and spheres a point
/// cannot show (their middle off the screen, too close, too large), are left to the mesh path.
/// </summary>
internal sealed class SphereImpostorBatch : PointImpostorBatch<SphereImpostorVertex>
{
    // How far a scaled axis may stray from the others, in length or angle, and still count as round.
    private const float RoundTolerance = 1e-3f;

    public SphereImpostorBatch()
        : base(256)
    {
    }

    /// <summary>
    /// Adds the sphere of diameter 1 under <paramref name="localToWorld"/> (row-vector convention); false when
    /// it is not round or a point cannot show it.
    /// </summary>
    public bool TryAdd(in Matrix4x4 localToWorld, Color body, uint outline, in CameraPass pass)
    {
        var m = localToWorld;
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var sx = ax.LengthSquared();
        var sy = ay.LengthSquared();
        var sz = az.LengthSquared();
        var tolerance = RoundTolerance * sx;
        if (MathF.Abs(sx - sy) > tolerance || MathF.Abs(sx - sz) > tolerance
            || MathF.Abs(Vector3.Dot(ax, ay)) > tolerance || MathF.Abs(Vector3.Dot(ax, az)) > tolerance
            || MathF.Abs(Vector3.Dot(ay, az)) > tolerance)
        {
            return false;
        }

        var radius = 0.5f * MathF.Sqrt(sx);
        var center = m.Translation;
        var toCenter = center - pass.CameraPosition;
        var eyeX = Vector3.Dot(toCenter, pass.CameraRight);
        var eyeY = Vector3.Dot(toCenter, pass.CameraUp);
        var eyeZ = Vector3.Dot(toCenter, pass.CameraForward);

        // The whole sphere must lie in front of the near plane.
        if (eyeZ - radius < pass.NearClip * 0.5f || radius <= 0f)
        {
            return false;
        }

        var projection = pass.Projection;
        Vector2 min;
        Vector2 max;
        if (pass.Orthographic)
        {
            var e = new Vector2(eyeX, eyeY);
            min = (e - new Vector2(radius)) * new Vector2(projection.M11, projection.M22);
            max = (e + new Vector2(radius)) * new Vector2(projection.M11, projection.M22);
        }
        else
        {
            // The two lines from the eye that touch the sphere's outline, per screen axis.
            var (x0, x1) = Tangents(eyeX, eyeZ, radius);
            var (y0, y1) = Tangents(eyeY, eyeZ, radius);
            min = new Vector2(x0 * projection.M11, y0 * projection.M22);
            max = new Vector2(x1 * projection.M11, y1 * projection.M22);
        }

        if (!TryAppend(min, max, pass, body.A, out var pointCenter))
        {
            return false;
        }

        ref var point = ref Last;
        point.Center = pointCenter;
        point.Origin = new Vector4(-toCenter, radius);
        var o = ColorBytes.Unpack(outline);
        point.Colors = new Vector3(
            ImpostorVertex.PackRgb(new Vector3(body.R, body.G, body.B)),
            ImpostorVertex.PackRgb(new Vector3(o.X, o.Y, o.Z)),
            o.W);
        return true;
    }

    /// <summary>
    /// Slopes (screen offset over depth) of the two lines through the eye that touch a circle of radius
    /// <paramref name="r"/> at offset <paramref name="a"/> and depth <paramref name="z"/> (with z greater than r).
    /// </summary>
    private static (float Low, float High) Tangents(float a, float z, float r)
    {
        var root = r * MathF.Sqrt(MathF.Max((a * a) + (z * z) - (r * r), 0f));
        var denominator = (z * z) - (r * r);
        return (((a * z) - root) / denominator, ((a * z) + root) / denominator);
    }
}
