using Engine;

namespace BlockArena.Match;

/// <summary>
/// Colours for text that must be read on a plate: contrast as the relative-luminance ratio of the web's
/// accessibility rules (1:1 to 21:1), and the least change of a colour that reaches a given contrast while keeping
/// its hue (mixing it with white or black, never turning it).
/// </summary>
public static class ReadableColor
{
    /// <summary>The contrast that small bold text needs to be read comfortably.</summary>
    public const float MinimumContrast = 4.5f;

    private const float Step = 0.02f;

    /// <summary>Relative luminance of a colour's red, green and blue (alpha is not looked at).</summary>
    public static float Luminance(Color c) =>
        (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

    public static float Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// <paramref name="text"/> moved towards white on a dark plate, or towards black on a light one, just far enough
    /// to reach <paramref name="contrast"/> against <paramref name="plate"/>.
    /// </summary>
    public static Color On(Color text, Color plate, float contrast = MinimumContrast) =>
        Towards(text, Luminance(plate) < 0.18f ? Color.White : Color.Black, plate, contrast);

    /// <summary><paramref name="plate"/> lightened (or darkened) just far enough for <paramref name="text"/> to reach the contrast on it.</summary>
    public static Color PlateFor(Color plate, Color text, float contrast = MinimumContrast) =>
        Towards(plate, Luminance(text) < 0.18f ? Color.White : Color.Black, text, contrast);

    /// <summary>A dead car's colour: halfway to grey, so its row reads as out of the match while its hue still shows.</summary>
    public static Color Dimmed(Color c) => Color.Lerp(c, new Color(0.5f, 0.5f, 0.5f, c.A), 0.5f);

    private static Color Towards(Color from, Color to, Color other, float contrast)
    {
        for (var k = 0f; k < 1f; k += Step)
        {
            var c = Color.Lerp(from, to.WithAlpha(from.A), k);
            if (Contrast(c, other) >= contrast)
            {
                return c;
            }
        }

        return to.WithAlpha(from.A);
    }

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}
