namespace Engine.Rendering;

/// <summary>
/// A colour setting of a particle system: either a constant colour or a gradient over the particle's life. Both
/// values are kept whichever mode is active, so switching modes loses nothing.
/// </summary>
public sealed class ParticleColor
{
    public ParticleColor()
    {
    }

    public ParticleColor(Color color)
    {
        Color = color;
        Mode = ParticleColorMode.Color;
    }

    public ParticleColor(Gradient gradient)
    {
        Gradient = gradient ?? throw new ArgumentNullException(nameof(gradient));
        Mode = ParticleColorMode.Gradient;
    }

    public ParticleColorMode Mode { get; set; } = ParticleColorMode.Gradient;

    public Color Color { get; set; } = Color.White;

    public Gradient Gradient { get; set; } = new();

    /// <summary>The colour at a point 0..1 of the particle's life.</summary>
    public Color Evaluate(float lifeFraction) =>
        Mode == ParticleColorMode.Color ? Color : Gradient.Evaluate(lifeFraction);

    /// <summary>A copy with its own gradient.</summary>
    public ParticleColor Clone() => new() { Mode = Mode, Color = Color, Gradient = Gradient.Clone() };
}
