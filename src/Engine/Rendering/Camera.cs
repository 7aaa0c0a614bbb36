using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A view into the world from its object's transform, looking along the transform's forward (+z) with +y up.
/// Perspective cameras use a vertical <see cref="FieldOfView"/>, orthographic ones a half-height
/// <see cref="OrthographicSize"/>. Viewport coordinates run from (0, 0) at the lower left to (1, 1) at the
/// upper right; their z is the distance in front of the camera in world units.
/// The view and projection matrices follow System.Numerics' row-vector convention and OpenGL's clip space
/// (eye space looks down -z, depth -1..1); the drawing layer uses exactly these, so what
/// <see cref="WorldToViewportPoint"/> says matches the picture.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [Designer]
    private bool orthographic;

    [Designer]
    private float fieldOfView = 60f;

    [Designer]
    private float orthographicSize = 5f;

    [Designer]
    private float nearClipPlane = 0.3f;

    [Designer]
    private float farClipPlane = 1000f;

    [Designer]
    private Color backgroundColor = new(0.19f, 0.30f, 0.47f);

    [Designer]
    private CameraClearFlags clearFlags = CameraClearFlags.SolidColor;

    [Designer]
    private float depth;

    // 0 = follow the screen's width / height.
    [Designer]
    private float aspectOverride;

    [Designer]
    private bool allowFog = true;

    /// <summary>Raised by the drawing layer just before this camera draws (after the previous camera finished).</summary>
    public event Action<Camera>? BeforeRender;

    /// <summary>Raised by the drawing layer just after this camera has drawn.</summary>
    public event Action<Camera>? AfterRender;

    public bool Orthographic
    {
        get => orthographic;
        set => orthographic = value;
    }

    /// <summary>Vertical field of view in degrees, kept within 0.01..179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 0.01f, 179f);
    }

    /// <summary>Half the height of an orthographic view, in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value;
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = value;
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = value;
    }

    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    public CameraClearFlags ClearFlags
    {
        get => clearFlags;
        set => clearFlags = value;
    }

    /// <summary>Drawing order among cameras: lower depth draws first.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            depth = value;
            if (IsEnabledAndActive)
            {
                RenderRegistry.For(World).Reorder(this);
            }
        }
    }

    /// <summary>
    /// Width / height of the view: the screen's, unless set; setting a value that is not positive and finite
    /// (or calling <see cref="ResetAspect"/>) goes back to following the screen.
    /// </summary>
    public float Aspect
    {
        get
        {
            if (aspectOverride > 0f)
            {
                return aspectOverride;
            }

            var screen = World.Screen;
            return screen.Height > 0 ? (float)screen.Width / screen.Height : 1f;
        }
        set => aspectOverride = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>
    /// Whether this camera shows the scene's fog. Off keeps fog away from this camera only; other cameras still
    /// draw with the fog of <see cref="RenderSettings"/>.
    /// </summary>
    public bool AllowFog
    {
        get => allowFog;
        set => allowFog = value;
    }

    public int PixelWidth => World.Screen.Width;

    public int PixelHeight => World.Screen.Height;

    /// <summary>
    /// The main camera: the first enabled camera tagged <see cref="MainCameraTag"/>, else the first enabled camera
    /// (lowest depth); null when none is enabled.
    /// </summary>
    public static Camera? Main(World world)
    {
        var cameras = RenderRegistry.For(world).Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].SceneObject.CompareTag(MainCameraTag))
            {
                return cameras[i];
            }
        }

        return cameras.Count > 0 ? cameras[0] : null;
    }

    public void ResetAspect() => aspectOverride = 0f;

    /// <summary>World to eye space: x right, y up, looking down -z (a right-handed eye space).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var rot = t.Rotation;
            var right = Vector3.Transform(Vector3.UnitX, rot);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var forward = Vector3.Transform(Vector3.UnitZ, rot);
            var pos = t.Position;

            // The world is +z forward with +x right, the eye space -z forward with +x right: one axis flips, so
            // the drawing layer swaps which triangle winding counts as front-facing.
            return new Matrix4x4(
                right.X, up.X, -forward.X, 0f,
                right.Y, up.Y, -forward.Y, 0f,
                right.Z, up.Z, -forward.Z, 0f,
                -Vector3.Dot(pos, right), -Vector3.Dot(pos, up), Vector3.Dot(pos, forward), 1f);
        }
    }

    /// <summary>Eye space to OpenGL clip space for <see cref="Aspect"/>.</summary>
    public Matrix4x4 ProjectionMatrix => GetProjectionMatrix(Aspect);

    /// <summary>Eye space to OpenGL clip space (depth -1 at the near plane, +1 at the far plane).</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        var near = nearClipPlane;
        var far = farClipPlane;
        var m = default(Matrix4x4);
        if (orthographic)
        {
            m.M11 = 1f / (orthographicSize * aspect);
            m.M22 = 1f / orthographicSize;
            m.M33 = -2f / (far - near);
            m.M43 = -(far + near) / (far - near);
            m.M44 = 1f;
        }
        else
        {
            var f = 1f / MathF.Tan(fieldOfView * MathUtils.Deg2Rad * 0.5f);
            m.M11 = f / aspect;
            m.M22 = f;
            m.M33 = (far + near) / (near - far);
            m.M34 = -1f;
            m.M43 = 2f * far * near / (near - far);
        }

        return m;
    }

    /// <summary>
    /// (0, 0) lower left to (1, 1) upper right of the view; z is the distance in front of the camera along its
    /// forward axis (negative behind it, where a perspective camera's x and y come out mirrored).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var t = Transform;
        var rot = t.Rotation;
        var d = worldPoint - t.Position;
        var ex = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rot));
        var ey = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, rot));
        var ez = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rot));
        GetHalfExtents(ez, out var halfWidth, out var halfHeight);
        return new Vector3((0.5f * ex / halfWidth) + 0.5f, (0.5f * ey / halfHeight) + 0.5f, ez);
    }

    /// <summary>The inverse of <see cref="WorldToViewportPoint"/>: z is the distance in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        var t = Transform;
        var rot = t.Rotation;
        var ez = viewportPoint.Z;
        GetHalfExtents(ez, out var halfWidth, out var halfHeight);
        var ex = ((viewportPoint.X * 2f) - 1f) * halfWidth;
        var ey = ((viewportPoint.Y * 2f) - 1f) * halfHeight;
        return t.Position
            + (Vector3.Transform(Vector3.UnitX, rot) * ex)
            + (Vector3.Transform(Vector3.UnitY, rot) * ey)
            + (Vector3.Transform(Vector3.UnitZ, rot) * ez);
    }

    /// <summary>Like <see cref="WorldToViewportPoint"/> with x and y in pixels of the screen (origin lower left).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var v = WorldToViewportPoint(worldPoint);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>Like <see cref="ViewportToWorldPoint"/> with x and y in pixels of the screen (origin lower left).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) =>
        ViewportToWorldPoint(new Vector3(screenPoint.X / PixelWidth, screenPoint.Y / PixelHeight, screenPoint.Z));

    /// <summary>Called by the drawing layer before this camera draws.</summary>
    public void NotifyBeforeRender() => BeforeRender?.Invoke(this);

    /// <summary>Called by the drawing layer after this camera has drawn.</summary>
    public void NotifyAfterRender() => AfterRender?.Invoke(this);

    protected internal override void OnEnable() => RenderRegistry.For(World).Add(this);

    protected internal override void OnDisable() => RenderRegistry.For(World).Remove(this);

    /// <summary>Half the view's width and height in world units at a distance in front of the camera.</summary>
    private void GetHalfExtents(float distance, out float halfWidth, out float halfHeight)
    {
        var aspect = Aspect;
        halfHeight = orthographic
            ? orthographicSize
            : distance * MathF.Tan(fieldOfView * MathUtils.Deg2Rad * 0.5f);
        halfWidth = halfHeight * aspect;
    }
}
