using System.Numerics;

namespace Engine.Rendering;

/// <summary>One live particle, as <see cref="ParticleSystem.GetParticles"/> reads and <see cref="ParticleSystem.SetParticles(Particle[], int)"/> writes them. Positions are in world space.</summary>
public struct Particle
{
    public Vector3 Position { get; set; }

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>The colour it was born with; the colour over lifetime multiplies it.</summary>
    public Color StartColor { get; set; }

    /// <summary>Edge length of the particle's cube when born, in world units.</summary>
    public float StartSize { get; set; }

    public float StartLifetime { get; set; }

    /// <summary>Seconds left; a particle at 0 or below is gone at the next update.</summary>
    public float RemainingLifetime { get; set; }

    public Quaternion Rotation { get; set; }

    /// <summary>Axis times radians per second.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Where the particle is in its life: 0 at birth, 1 at the end.</summary>
    public readonly float LifeFraction =>
        StartLifetime > 0f ? MathUtils.Clamp01(1f - (RemainingLifetime / StartLifetime)) : 1f;
}
