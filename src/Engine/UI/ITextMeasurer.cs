using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Measures text for layout. Headless runs use <see cref="EstimatedTextMeasurer"/>; the window layer registers a
/// measurer backed by the real font as a world service (<c>world.SetService&lt;ITextMeasurer&gt;</c>).
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of <paramref name="text"/> at <paramref name="fontSize"/>, in the same units.</summary>
    Vector2 Measure(string text, float fontSize, bool bold);
}
