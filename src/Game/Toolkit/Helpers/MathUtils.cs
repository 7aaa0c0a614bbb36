namespace Utilities.Maths;

/// <summary>
/// Double-precision helpers. Kept in a namespace of their own so that they never shadow the engine's float
/// <c>Engine.MathUtils</c> in code that imports both.
/// </summary>
public static class MathUtils
{
    /// <summary>(b − a) × t + a with <paramref name="t"/> clamped to 0..1.</summary>
    public static double Lerp(double a, double b, float t) => ((b - a) * Math.Clamp(t, 0f, 1f)) + a;
}
