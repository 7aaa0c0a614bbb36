namespace Engine;

/// <summary>Scalar helpers for gameplay code, which works in floats and degrees.</summary>
public static class MathUtils
{
    public const float Deg2Rad = MathF.PI / 180f;

    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Tolerance of <see cref="Approximately"/>, both absolute (near zero) and relative (large values).</summary>
    private const float Tolerance = 1e-6f;

    /// <summary>
    /// Unlike <see cref="Math.Clamp(float, float, float)"/> this never throws when <paramref name="min"/> exceeds
    /// <paramref name="max"/> (the result is then <paramref name="min"/> or <paramref name="max"/>), because a bad
    /// tuning value should not crash a frame.
    /// </summary>
    public static float Clamp(float value, float min, float max)
    {
        if (value < min)
        {
            return min;
        }

        return value > max ? max : value;
    }

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>Blend from <paramref name="a"/> to <paramref name="b"/>; <paramref name="t"/> is clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => LerpUnclamped(a, b, Clamp01(t));

    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// Where <paramref name="value"/> lies between <paramref name="a"/> and <paramref name="b"/>, clamped to 0..1;
    /// 0 when the range is empty.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>Steps <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        var difference = target - current;
        if (MathF.Abs(difference) <= maxDelta)
        {
            return target;
        }

        return current + (MathF.Sign(difference) * maxDelta);
    }

    /// <summary>Equal within 1e-6, taken relative to the larger magnitude when that exceeds 1.</summary>
    public static bool Approximately(float a, float b)
    {
        if (a == b)
        {
            return true; // Also covers equal infinities, whose difference is NaN.
        }

        var scale = MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));
        return MathF.Abs(a - b) <= Tolerance * scale;
    }
}
