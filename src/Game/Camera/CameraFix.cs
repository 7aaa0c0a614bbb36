using Engine;
using Engine.Rendering;

namespace BlockArena.CameraRig;

/// <summary>
/// Fits the camera to the screen at start: a field of view (or an orthographic size) chosen by the
/// screen's aspect ratio, so tall and less tall screens show about the same play field. A screen narrower than
/// the bands were made for (a tall desktop window, 400 x 900) would see less of the field from side to side than a
/// 9:16 one, so its angle (or size) is widened until it shows at least the 9:16 band's width. A resized window
/// is fitted again to its new shape.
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
    private const float Aspect9x16 = 9f / 16f;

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
    private int fittedWidth;
    private int fittedHeight;

    /// <summary>Which band (0: narrower than 9:18 ... 3: 9:16.5 and wider) a screen falls into.</summary>
    public static int BandOf(int width, int height)
    {
        var a = (float)width / height;
        return a < Band9x18 ? 0 : a < Band9x175 ? 1 : a < Band9x165 ? 2 : 3;
    }

    /// <summary>
    /// The vertical angle at which a screen of <paramref name="aspect"/> shows as much from side to side as a 9:16
    /// screen at <paramref name="angleAt9x16"/>; the angle itself for screens as wide or wider.
    /// </summary>
    public static float AngleKeepingWidth(float angleAt9x16, float aspect)
    {
        if (aspect >= Aspect9x16)
        {
            return angleAt9x16;
        }

        var half = MathF.Tan(angleAt9x16 * MathF.PI / 360f) * Aspect9x16 / aspect;
        return MathF.Min(170f, MathF.Atan(half) * 360f / MathF.PI);
    }

    private static float Aspect(int width, int height) => height > 0 ? (float)width / height : Aspect9x16;

    protected override void OnCreate()
    {
        if (!doStuff)
        {
            return;
        }

        thisCamera = GetComponent<Camera>();
        Fit();
    }

    /// <summary>A desktop window may be resized at any time: the fit follows the new shape.</summary>
    protected override void OnLateUpdate()
    {
        if (doStuff && (World.Screen.Width != fittedWidth || World.Screen.Height != fittedHeight))
        {
            Fit();
        }
    }

    private void Fit()
    {
        (fittedWidth, fittedHeight) = (World.Screen.Width, World.Screen.Height);
        var band = BandOf(World.Screen.Width, World.Screen.Height);
        switch (cameraType)
        {
            case CameraType.Perspective:
                var view = band switch { 0 => viewFor9x18, 1 => viewFor9x175, 2 => viewFor9x165, _ => viewFor9x16 };
                view = MathF.Max(view, AngleKeepingWidth(viewFor9x16, Aspect(World.Screen.Width, World.Screen.Height)));
                if (thisCamera.Exists())
                {
                    thisCamera.FieldOfView = view;
                }

                break;
            case CameraType.Orthographic:
                var size = band switch { 0 => sizeFor9x18, 1 => sizeFor9x175, 2 => sizeFor9x165, _ => sizeFor9x16 };
                size = MathF.Max(size, sizeFor9x16 * Aspect9x16 / MathF.Min(Aspect9x16, Aspect(World.Screen.Width, World.Screen.Height)));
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
