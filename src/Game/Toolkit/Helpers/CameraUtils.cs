using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Utilities;

public static class CameraUtils
{
    /// <summary>The main camera of the world current on this thread, cached by that world until it no longer exists.</summary>
    public static Camera? MainCamera => World.Current is { } world ? MainCameraCache.Of(world) : null;

    /// <summary>Whether the point maps strictly inside the main camera's viewport (its edge counts as outside; depth plays no part).</summary>
    public static bool IsInMainCameraViewport(Vector3 pos)
    {
        var camera = MainCamera;
        if (camera is null)
        {
            return false;
        }

        var p = camera.WorldToViewportPoint(pos);
        return p.X > 0f && p.X < 1f && p.Y > 0f && p.Y < 1f;
    }

    /// <summary>The box an orthographic camera sees, centred on it, flat in depth.</summary>
    public static Bounds Bounds(this Camera camera)
    {
        var size = camera.OrthographicSize;
        return new Bounds(camera.Transform.Position, new Vector3(size * camera.Aspect, size, 0f));
    }
}
