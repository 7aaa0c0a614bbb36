using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Utilities;

public static class CameraUtils
{
    private static Camera? mainCamera;

    /// <summary>The current world's main camera, cached until it no longer exists.</summary>
    public static Camera? MainCamera
    {
        get
        {
            if (!mainCamera.Exists() || mainCamera.World != World.Current)
            {
                mainCamera = World.Current is { } world ? Camera.Main(world) : null;
            }

            return mainCamera;
        }
    }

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
