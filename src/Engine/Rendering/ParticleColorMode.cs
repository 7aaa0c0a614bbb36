namespace Engine.Rendering;

public enum ParticleColorMode
{
    /// <summary>One constant colour.</summary>
    Color = 0,

    /// <summary>A gradient over the particle's life.</summary>
    Gradient = 1,
}
