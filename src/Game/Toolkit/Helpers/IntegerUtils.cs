using System.Globalization;
using Utilities;

namespace DefaultNamespace;

public static class IntegerUtils
{
    /// <summary>1st, 2nd, 3rd, 4th, 11th, 12th, 13th, 21st; negative numbers always end in "th".</summary>
    public static string ToOrdinal(this int num)
    {
        var tens = (int)MathF.Floor(num / 10f) % 10;
        var suffix = tens == 1 ? "th" : (num % 10) switch
        {
            3 => "rd",
            2 => "nd",
            1 => "st",
            _ => "th",
        };
        return "{0}{1}".FormatWith(num.ToString(CultureInfo.InvariantCulture), suffix);
    }
}
