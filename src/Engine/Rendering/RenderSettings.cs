using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Scene-wide drawing settings of one world: fog, the directional light and the ambient light. A world service,
/// made on first use; a scene load keeps it (scenes that want other values set them when they start).
/// </summary>
public sealed class RenderSettings
{
    private Vector3 lightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.6f));

    public static RenderSettings For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Service(static _ => new RenderSettings());
    }

    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = new(0.62f, 0.72f, 0.82f);

    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    /// <summary>Density of the exponential modes, per world unit.</summary>
    public float FogDensity { get; set; } = 0.01f;

    public float FogStartDistance { get; set; }

    public float FogEndDistance { get; set; } = 300f;

    /// <summary>The direction the light travels (from the light into the scene), kept at unit length.</summary>
    public Vector3 LightDirection
    {
        get => lightDirection;
        set
        {
            var n = VectorUtils.SafeNormalize(value);
            lightDirection = n == Vector3.Zero ? -Vector3.UnitY : n;
        }
    }

    public Color LightColor { get; set; } = Color.White;

    /// <summary>Share of a body colour that faces turned away from the light still show (0..1).</summary>
    public float AmbientIntensity { get; set; } = 0.45f;

    /// <summary>Visibility (1 = no fog) at a distance from the camera under the current fog settings.</summary>
    public float FogVisibility(float distance)
    {
        if (!FogEnabled)
        {
            return 1f;
        }

        var v = FogMode switch
        {
            FogMode.Linear => FogEndDistance > FogStartDistance
                ? (FogEndDistance - distance) / (FogEndDistance - FogStartDistance)
                : (distance < FogEndDistance ? 1f : 0f),
            FogMode.Exponential => MathF.Exp(-FogDensity * distance),
            _ => MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
        return MathUtils.Clamp01(v);
    }
}
