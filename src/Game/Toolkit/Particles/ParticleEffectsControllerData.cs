namespace Utilities.Particles;

/// <summary>The effects a <see cref="ParticleEffectsController"/> knows; the first is the default effect.</summary>
public sealed class ParticleEffectsControllerData
{
    public List<ParticleSettings> defaultParticles = new();

    public IReadOnlyList<ParticleSettings> DefaultParticles => defaultParticles;
}
