using Engine;
using Engine.Rendering;

namespace Utilities;

/// <summary>Hides the scene's fog from the camera on its own object only; other cameras keep drawing with fog.</summary>
public sealed class NoFog : Behaviour
{
    private bool isFogEnabled;
    private Camera? ownCamera;

    protected override void OnStart()
    {
        isFogEnabled = RenderSettings.For(World).FogEnabled;
        ownCamera = GetComponent<Camera>();
        if (ownCamera is not null)
        {
            ownCamera.BeforeRender += OnBeforeRender;
            ownCamera.AfterRender += OnAfterRender;
        }
    }

    protected override void OnDestroy()
    {
        if (ownCamera is not null)
        {
            ownCamera.BeforeRender -= OnBeforeRender;
            ownCamera.AfterRender -= OnAfterRender;
        }
    }

    private void OnBeforeRender(Camera camera)
    {
        if (Enabled)
        {
            RenderSettings.For(World).FogEnabled = false;
        }
    }

    private void OnAfterRender(Camera camera)
    {
        if (Enabled)
        {
            RenderSettings.For(World).FogEnabled = isFogEnabled;
        }
    }
}
