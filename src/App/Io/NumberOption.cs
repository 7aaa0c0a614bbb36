using System.Globalization;

namespace App.Io;

/// <summary>Whole-number option values, telling "not a number" apart from "a number out of range".</summary>
public static class NumberOption
{
    public static int ParseWhole(string option, string text, int min, int max)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return value;
        }

        var digits = text.Length > 0 && text[0] is '+' or '-' ? text[1..] : text;
        var isWholeNumber = digits.Length > 0 && digits.All(char.IsAsciiDigit);
        var belowOne = isWholeNumber && (text[0] == '-' || digits.All(d => d == '0'));
        if (!isWholeNumber || (min == 1 && belowOne))
        {
            var lower = min == 1 ? " of at least 1" : string.Empty;
            throw new UsageException($"option {option} needs a whole number{lower}, not {EchoText.Quote(text)}");
        }

        throw new UsageException($"option {option} must be between {min} and {max}, not {EchoText.Quote(text)}");
    }
}
