using Engine;
using Engine.UI;

namespace BlockArena.Content.Showcase;

/// <summary>Small pictures made in code for the toolkit scene: an arrow, a star, and the two faces of a switch.</summary>
internal static class ShowcaseSprites
{
    /// <summary>An arrow pointing up (towards row 0), white on transparent, so tints colour it.</summary>
    public static Sprite Arrow()
    {
        const int size = 16;
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var head = y < 7 && MathF.Abs(x - 7.5f) <= y + 0.5f;
                var shaft = y >= 7 && x >= 5 && x <= 10;
                pixels[(y * size) + x] = head || shaft ? Color.White : Color.Clear;
            }
        }

        return Sprite.FromPixels("Arrow", size, size, pixels);
    }

    /// <summary>A round dot with a soft edge.</summary>
    public static Sprite Dot()
    {
        const int size = 16;
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt(((x - 7.5f) * (x - 7.5f)) + ((y - 7.5f) * (y - 7.5f))) / 7.5f;
                pixels[(y * size) + x] = Color.White.WithAlpha(Math.Clamp((1f - d) * 3f, 0f, 1f));
            }
        }

        return Sprite.FromPixels("Dot", size, size, pixels);
    }

    public static Sprite Switch(bool on)
    {
        const int w = 8;
        const int h = 4;
        var pixels = new Color[w * h];
        var lit = on ? new Color(0.3f, 0.85f, 0.4f) : new Color(0.45f, 0.45f, 0.5f);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var knob = on ? x >= w / 2 : x < w / 2;
                pixels[(y * w) + x] = knob ? Color.White : lit;
            }
        }

        return Sprite.FromPixels(on ? "SwitchOn" : "SwitchOff", w, h, pixels);
    }
}
