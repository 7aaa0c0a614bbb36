namespace Engine.Rendering;

/// <summary>
/// Colour over a position 0..1, from colour keys (r, g, b) and separate alpha keys. Keys are kept sorted by
/// position; before the first key and after the last the end values hold. Without keys the gradient is opaque
/// white. A new gradient runs white to white, opaque throughout.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    /// <summary>A copy of the colour keys; setting takes a sorted copy.</summary>
    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])colorKeys.Clone();
        set
        {
            colorKeys = (GradientColorKey[])(value ?? []).Clone();
            SortByTime(colorKeys, static k => k.Time);
        }
    }

    /// <summary>A copy of the alpha keys; setting takes a sorted copy.</summary>
    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])alphaKeys.Clone();
        set
        {
            alphaKeys = (GradientAlphaKey[])(value ?? []).Clone();
            SortByTime(alphaKeys, static k => k.Time);
        }
    }

    public int ColorKeyCount => colorKeys.Length;

    public int AlphaKeyCount => alphaKeys.Length;

    public GradientColorKey GetColorKey(int index) => colorKeys[index];

    public GradientAlphaKey GetAlphaKey(int index) => alphaKeys[index];

    /// <summary>Changes one alpha key's value in place (no copy of the key array); its position stays.</summary>
    public void SetAlphaKeyValue(int index, float alpha) => alphaKeys[index] = alphaKeys[index] with { Alpha = alpha };

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        ColorKeys = colors;
        AlphaKeys = alphas;
    }

    /// <summary>The colour at <paramref name="time"/> (clamped to 0..1).</summary>
    public Color Evaluate(float time)
    {
        var t = MathUtils.Clamp01(time);
        var rgb = EvaluateColor(t);
        return new Color(rgb.R, rgb.G, rgb.B, EvaluateAlpha(t));
    }

    public Gradient Clone() => new()
    {
        colorKeys = (GradientColorKey[])colorKeys.Clone(),
        alphaKeys = (GradientAlphaKey[])alphaKeys.Clone(),
        Mode = Mode,
    };

    // Insertion sort: stable, so keys given at one position keep their order (the later one wins past it).
    private static void SortByTime<T>(T[] keys, Func<T, float> time)
    {
        for (var i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            var j = i - 1;
            while (j >= 0 && time(keys[j]) > time(key))
            {
                keys[j + 1] = keys[j];
                j--;
            }

            keys[j + 1] = key;
        }
    }

    private Color EvaluateColor(float t)
    {
        var keys = colorKeys;
        if (keys.Length == 0)
        {
            return Color.White;
        }

        if (t <= keys[0].Time)
        {
            return keys[0].Color;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (t < keys[i].Time)
            {
                var a = keys[i - 1];
                if (Mode == GradientMode.Fixed)
                {
                    return a.Color;
                }

                var b = keys[i];
                var span = b.Time - a.Time;
                return Color.Lerp(a.Color, b.Color, span > 0f ? (t - a.Time) / span : 1f);
            }
        }

        return keys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = alphaKeys;
        if (keys.Length == 0)
        {
            return 1f;
        }

        if (t <= keys[0].Time)
        {
            return keys[0].Alpha;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (t < keys[i].Time)
            {
                var a = keys[i - 1];
                if (Mode == GradientMode.Fixed)
                {
                    return a.Alpha;
                }

                var b = keys[i];
                var span = b.Time - a.Time;
                return MathUtils.Lerp(a.Alpha, b.Alpha, span > 0f ? (t - a.Time) / span : 1f);
            }
        }

        return keys[^1].Alpha;
    }
}
