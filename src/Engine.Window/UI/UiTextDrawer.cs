using System.Numerics;
using Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Window.Ui;

/// <summary>
/// Lays out and draws label text with the UI fonts: lines split at '\n', each aligned in the label's rectangle,
/// positions rounded to whole pixels so glyphs land on the pixel grid. Window thread only.
/// </summary>
internal sealed unsafe class UiTextDrawer
{
    public const float LineSpacing = EstimatedTextMeasurer.LineSpacing;

    private readonly UiFonts fonts;
    private readonly Utf8Buffer buffer = new();

    public UiTextDrawer(UiFonts fonts) => this.fonts = fonts;

    /// <summary>
    /// Framebuffer pixels per window pixel (2 on a high-DPI screen): glyphs are rasterised at that many times
    /// the size they are laid out at, so the magnified picture keeps sharp text.
    /// </summary>
    public float DensityScale
    {
        get => densityScale;
        set => densityScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 4f) : 1f;
    }

    private float densityScale = 1f;

    private Font Font(float pixelSize, bool bold, ReadOnlySpan<char> text, out float spacing)
    {
        var font = fonts.Get(pixelSize * densityScale, bold, text, out spacing);
        spacing /= densityScale;
        return font;
    }

    /// <summary>Width and height of the text in pixels at <paramref name="pixelSize"/>.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float pixelSize, bool bold)
    {
        var font = Font(pixelSize, bold, text, out var spacing);
        var width = 0f;
        var lines = 0;
        foreach (var line in text.EnumerateLines())
        {
            width = MathF.Max(width, Raylib.MeasureTextEx(font, buffer.Encode(line), pixelSize, spacing).X);
            lines++;
        }

        lines = Math.Max(lines, 1);
        return new Vector2(width, pixelSize + (pixelSize * LineSpacing * (lines - 1)));
    }

    /// <param name="rect">The label's rectangle in raylib's pixels (origin top left).</param>
    public void Draw(ReadOnlySpan<char> text, Rectangle rect, float pixelSize, bool bold, TextAlignment alignment, RlColor color)
    {
        if (text.Length == 0 || color.A == 0 || pixelSize < 1f)
        {
            return;
        }

        var font = Font(pixelSize, bold, text, out var spacing);
        var lineCount = 0;
        foreach (var _ in text.EnumerateLines())
        {
            lineCount++;
        }

        var lineStep = pixelSize * LineSpacing;
        var blockHeight = pixelSize + (lineStep * (lineCount - 1));
        var top = alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => rect.Y,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => rect.Y + rect.Height - blockHeight,
            _ => rect.Y + ((rect.Height - blockHeight) * 0.5f),
        };

        var y = top;
        foreach (var line in text.EnumerateLines())
        {
            var utf8 = buffer.Encode(line);
            var width = Raylib.MeasureTextEx(font, utf8, pixelSize, spacing).X;
            var x = alignment switch
            {
                TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => rect.X,
                TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => rect.X + rect.Width - width,
                _ => rect.X + ((rect.Width - width) * 0.5f),
            };

            Raylib.DrawTextEx(font, utf8, new Vector2(MathF.Round(x), MathF.Round(y)), pixelSize, spacing, color);
            y += lineStep;
        }
    }
}
