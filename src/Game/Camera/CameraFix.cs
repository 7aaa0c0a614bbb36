using Engine;
using Engine.Rendering;

namespace BlockArena.CameraRig;

/// <summary>
/// Fits the camera to the screen once, at start: a field of view (or an orthographic size) chosen by the
/// screen's aspect ratio, so tall and less tall screens show about the same play field.
/// </summary>
public sealed class CameraFix : Behaviour
{
    public enum CameraType
    {
        Orthographic = 0,
        Perspective = 1,
    }

    // Aspect bands, width / height as 32-bit floats: 9:18, 9:17.5 and 9:16.5.
    private const float Band9x18 = 9f / 18f;
    private const float Band9x175 = 9f / 17.5f;
    private const float Band9x165 = 9f / 16.5f;

    public bool doStuff;
    public CameraType cameraType = CameraType.Orthographic;
    [Range(1, 179)]
    public float viewFor9x18 = 41f;
    [Range(1, 179)]
    public float viewFor9x175 = 38f;
    [Range(1, 179)]
    public float viewFor9x165 = 35.5f;
    [Range(1, 179)]
    public float viewFor9x16 = 33f;
    [Range(0.1, 1000)]
    public float sizeFor9x18 = 41f;
    [Range(0.1, 1000)]
    public float sizeFor9x175 = 38f;
    [Range(0.1, 1000)]
    public float sizeFor9x165 = 35.5f;
    [Range(0.1, 1000)]
    public float sizeFor9x16 = 33f;

    private Camera? thisCamera;

    /// <summary>Which band (0: narrower than 9:18 ... 3: 9:16.5 and wider) a screen falls into.</summary>
    public static int BandOf(int width, int height)
    {
        var a = (float)width / height;
        return a < Band9x18 ? 0 : a < Band9x175 ? 1 : a < Band9x165 ? 2 : 3;
    }

    protected override void OnCreate()
    {
        if (!doStuff)
        {
            return;
        }

        thisCamera = GetComponent<Camera>();
        var band = BandOf(World.Screen.Width, World.Screen.Height);
        switch (cameraType)
        {
            case CameraType.Perspective:
                var view = band switch { 0 => viewFor9x18, 1 => viewFor9x175, 2 => viewFor9x165, _ => viewFor9x16 };
                if (thisCamera.Exists())
                {
                    thisCamera.FieldOfView = view;
                }

                break;
            case CameraType.Orthographic:
                var size = band switch { 0 => sizeFor9x18, 1 => sizeFor9x175, 2 => sizeFor9x165, _ => sizeFor9x16 };
                if (thisCamera.Exists())
                {
                    thisCamera.OrthographicSize = size;
                }

                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(cameraType), cameraType, "Unknown camera type.");
        }
    }
}
