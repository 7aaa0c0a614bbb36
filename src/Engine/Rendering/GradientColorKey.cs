namespace Engine.Rendering;

/// <summary>A colour at a position 0..1 of a <see cref="Gradient"/> (its alpha is not used: alpha has its own keys).</summary>
public readonly record struct GradientColorKey(Color Color, float Time);
