using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A font-free estimate: every character is a fixed fraction of the font size wide (close to the average advance
/// of a sans-serif font), lines are 1.2 font sizes apart. Good enough to size boxes headless.
/// </summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public const float AdvancePerEm = 0.55f;
    public const float BoldAdvancePerEm = 0.62f;
    public const float LineSpacing = 1.2f;

    public static EstimatedTextMeasurer Instance { get; } = new();

    /// <summary>The world's registered measurer, or this estimate when none is registered.</summary>
    public static ITextMeasurer For(World world) => world.GetService<ITextMeasurer>() ?? Instance;

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = 0;
        var longest = 0;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            var runes = 0;
            foreach (var _ in line.EnumerateRunes())
            {
                runes++;
            }

            longest = Math.Max(longest, runes);
            lines++;
        }

        var advance = bold ? BoldAdvancePerEm : AdvancePerEm;
        return new Vector2(longest * advance * fontSize, (fontSize * LineSpacing * (lines - 1)) + fontSize);
    }
}
