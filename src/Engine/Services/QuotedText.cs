using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Text from outside (the command line, a file, the environment) made safe to show in a message: at most a given
/// number of characters, with control and formatting characters escaped, so a 3 MB word cannot flood the terminal
/// and an escape sequence in a key or a file name cannot reach it raw.
/// </summary>
public static class QuotedText
{
    /// <summary>How much of an echoed value a message shows.</summary>
    public const int MaxChars = 80;

    /// <summary>The text in single quotes; a cut is marked with an ellipsis and the full length.</summary>
    public static string Quote(string? text, int maxChars = MaxChars)
    {
        var shown = Escape(text ?? string.Empty, maxChars, out var cut);
        return cut ? $"'{shown}'… ({text!.Length} characters)" : $"'{shown}'";
    }

    /// <summary>The text escaped and cut like <see cref="Quote"/>, without quotes (paths inside a longer line).</summary>
    public static string Escape(string? text, int maxChars = MaxChars)
    {
        var shown = Escape(text ?? string.Empty, maxChars, out var cut);
        return cut ? shown + "…" : shown;
    }

    /// <summary>
    /// The first <paramref name="max"/> lines, then one line "and N more" when there were more: 100,000 unknown
    /// keys give a screenful, not 100,000 lines.
    /// </summary>
    public static IEnumerable<string> FirstLines(IReadOnlyList<string> lines, int max = 10, string what = "problems")
    {
        ArgumentNullException.ThrowIfNull(lines);
        for (var i = 0; i < lines.Count && i < max; i++)
        {
            yield return lines[i];
        }

        if (lines.Count > max)
        {
            yield return $"and {lines.Count - max} more {what}";
        }
    }

    private static string Escape(string text, int maxChars, out bool cut)
    {
        var builder = new StringBuilder();
        var shown = 0;
        cut = false;
        for (var i = 0; i < text.Length; i++)
        {
            if (shown >= maxChars)
            {
                cut = true;
                break;
            }

            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                builder.Append(c).Append(text[++i]);
            }
            else if (NeedsEscape(c))
            {
                builder.Append(c switch
                {
                    '\t' => "\\t",
                    '\n' => "\\n",
                    '\r' => "\\r",
                    _ when c <= 0xFF => $"\\x{(int)c:x2}",
                    _ => $"\\u{(int)c:x4}",
                });
            }
            else
            {
                builder.Append(c);
            }

            shown++;
        }

        return builder.ToString();
    }

    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || char.IsSurrogate(c)
        || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
