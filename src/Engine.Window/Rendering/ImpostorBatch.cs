using System.Numerics;
using Raylib_cs;

namespace Engine.Window.Rendering;

/// <summary>
/// Boxes drawn as one point each, the box itself found per pixel by casting a ray into it (an impostor): a
/// software OpenGL (llvmpipe) does its vertex and triangle work on one thread but shades pixels on all cores,
/// so one point per box instead of six triangles moves the cost to where the cores are. The picture is the same
/// as the triangle path's (faces lit alike, outlines along the borders, exact depth per pixel). Boxes that a
/// point cannot show, because their middle is off the screen (a point is dropped whole when its centre leaves the
/// view), they come too close or grow past the driver's largest point, are left to <see cref="BoxBatch"/>.
/// </summary>
internal sealed class ImpostorBatch : PointImpostorBatch<ImpostorVertex>
{
    public ImpostorBatch()
        : base(1024)
    {
    }

    /// <summary>
    /// Adds a box centred on <paramref name="center"/> with unit axes <paramref name="x"/>, <paramref name="y"/>,
    /// <paramref name="z"/> (orthonormal) and half-sizes along them; false when a point cannot show it.
    /// </summary>
    public bool TryAdd(Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 halfSize, Color body, uint outline, in CameraPass pass)
    {
        var vp = pass.ViewProjection;
        var c = Vector4.Transform(new Vector4(center, 1f), vp);
        var cx = Vector4.Transform(new Vector4(x * halfSize.X, 0f), vp);
        var cy = Vector4.Transform(new Vector4(y * halfSize.Y, 0f), vp);
        var cz = Vector4.Transform(new Vector4(z * halfSize.Z, 0f), vp);

        // The screen rectangle around the eight corners; every corner must lie in front of the near plane.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var k = 0; k < 8; k++)
        {
            var p = c + ((k & 1) != 0 ? cx : -cx) + ((k & 2) != 0 ? cy : -cy) + ((k & 4) != 0 ? cz : -cz);
            if (p.W < pass.NearClip * 0.5f)
            {
                return false;
            }

            var ndc = new Vector2(p.X, p.Y) / p.W;
            min = Vector2.Min(min, ndc);
            max = Vector2.Max(max, ndc);
        }

        if (!TryAppend(min, max, pass, body.A, out var pointCenter))
        {
            return false;
        }

        // Box coordinates: u = (dot(p - center, axis) / full size) per axis, so the box is the unit cube at the origin.
        var inverse = new Vector3(0.5f) / Vector3.Max(halfSize, new Vector3(1e-6f));
        Vector3 ToBox(Vector3 v) => new Vector3(Vector3.Dot(v, x), Vector3.Dot(v, y), Vector3.Dot(v, z)) * inverse;

        ref var point = ref Last;
        point.Center = pointCenter;

        // Unit steps along the camera's forward axis, so the ray's parameter is the eye depth.
        var projection = pass.Projection;
        var f = pass.CameraForward;
        point.Origin = ToBox(pass.CameraPosition - center);
        point.Direction = ToBox(f);
        point.StepX = ToBox(pass.CameraRight / projection.M11);
        point.StepY = ToBox(pass.CameraUp / projection.M22);

        // Only the faces turned to the camera can be hit; their colours are lit and fogged here, once per box.
        var rgb = new Vector3(body.R, body.G, body.B);
        var toCamera = pass.Orthographic ? -f : pass.CameraPosition - center;
        var visibility = pass.FogMode == 0 ? 1f : pass.FogVisibility(Vector3.Distance(center, pass.CameraPosition));
        var o = ColorBytes.Unpack(outline);
        point.Colors = new Vector4(
            Face(rgb, Vector3.Dot(x, toCamera) >= 0f ? x : -x, visibility, pass),
            Face(rgb, Vector3.Dot(y, toCamera) >= 0f ? y : -y, visibility, pass),
            Face(rgb, Vector3.Dot(z, toCamera) >= 0f ? z : -z, visibility, pass),
            ImpostorVertex.PackRgb(Vector3.Lerp(pass.FogColor, new Vector3(o.X, o.Y, o.Z), visibility)));
        point.OutlineStrength = o.W;
        return true;
    }

    private static float Face(Vector3 rgb, Vector3 normal, float visibility, in CameraPass pass) =>
        ImpostorVertex.PackRgb(Vector3.Lerp(pass.FogColor, pass.Light.Shade(rgb, normal), visibility));
}
