using Engine;
using Engine.Rendering;

namespace Utilities;

/// <summary>A world's main camera as <see cref="CameraUtils.MainCamera"/> last found it (a world service).</summary>
internal sealed class MainCameraCache
{
    private Camera? camera;

    public static Camera? Of(World world)
    {
        var cache = world.Service(static _ => new MainCameraCache());
        if (!cache.camera.Exists())
        {
            cache.camera = Camera.Main(world);
        }

        return cache.camera;
    }
}
