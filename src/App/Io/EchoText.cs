using System.Globalization;
using System.Text;

namespace App.Io;

/// <summary>
/// Quotes text from the command line or a file for an error line: at most <see cref="MaxChars"/> characters,
/// with control and formatting characters escaped, so a 100 MB word cannot flood the terminal and a BEL or an
/// escape sequence in a file name cannot reach it raw.
/// </summary>
public static class EchoText
{
    public const int MaxChars = 80;

    /// <summary>The text in single quotes; a cut is marked with an ellipsis and the full length.</summary>
    public static string Quote(string? text)
    {
        var shown = Core(text ?? string.Empty, out var cut);
        return cut ? $"'{shown}'… ({text!.Length} characters)" : $"'{shown}'";
    }

    /// <summary>The text escaped and cut like <see cref="Quote"/>, without quotes (paths inside a longer line).</summary>
    public static string Escape(string? text)
    {
        var shown = Core(text ?? string.Empty, out var cut);
        return cut ? shown + "…" : shown;
    }

    /// <summary>A short reason for a failed file access, free of the path .NET puts into its messages.</summary>
    public static string Reason(Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => "no such file",
        UnauthorizedAccessException => "permission denied",
        _ => Escape(e.Message),
    };

    private static string Core(string text, out bool cut)
    {
        var builder = new StringBuilder();
        var shown = 0;
        cut = false;
        for (var i = 0; i < text.Length; i++)
        {
            if (shown >= MaxChars)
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
