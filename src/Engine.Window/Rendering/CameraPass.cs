using System.Numerics;

namespace Engine.Window.Rendering;

/// <summary>What drawing needs of the camera being drawn: its matrices and axes, light and fog.</summary>
internal readonly struct CameraPass
{
    public Matrix4x4 ViewProjection { get; init; }

    public Matrix4x4 Projection { get; init; }

    public Vector3 CameraPosition { get; init; }

    public Vector3 CameraRight { get; init; }

    public Vector3 CameraUp { get; init; }

    public Vector3 CameraForward { get; init; }

    public bool Orthographic { get; init; }

    public float NearClip { get; init; }

    /// <summary>Framebuffer size in pixels.</summary>
    public Vector2 Viewport { get; init; }

    public SceneLight Light { get; init; }

    /// <summary>0 = no fog, else the <see cref="Engine.Rendering.FogMode"/> value.</summary>
    public int FogMode { get; init; }

    /// <summary>Density, start and end distance.</summary>
    public Vector3 FogParams { get; init; }

    public Vector3 FogColor { get; init; }

    /// <summary>How much of a colour shows through the fog at a distance (1 = all); the shaders use the same formula.</summary>
    public float FogVisibility(float distance)
    {
        var v = FogMode switch
        {
            0 => 1f,
            1 => (FogParams.Z - distance) / MathF.Max(FogParams.Z - FogParams.Y, 1e-4f),
            2 => MathF.Exp(-FogParams.X * distance),
            _ => MathF.Exp(-(FogParams.X * distance) * (FogParams.X * distance)),
        };
        return Math.Clamp(v, 0f, 1f);
    }
}
