using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Window.Ui;

/// <summary>
/// Measures text with the real UI font once the window is open (sizes in the caller's units, as the font size);
/// before that, and off the window thread's frames, it gives the headless estimate.
/// </summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    // Measured at a fixed pixel size and scaled, so layout code asking every frame does not load fonts.
    private const float MeasureSize = 32f;

    private readonly UiTextDrawer text;

    internal RaylibTextMeasurer(UiTextDrawer text) => this.text = text;

    public Vector2 Measure(string value, float fontSize, bool bold)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!Raylib.IsWindowReady() || fontSize <= 0f)
        {
            return EstimatedTextMeasurer.Instance.Measure(value, fontSize, bold);
        }

        return text.Measure(value, MeasureSize, bold) * (fontSize / MeasureSize);
    }
}
