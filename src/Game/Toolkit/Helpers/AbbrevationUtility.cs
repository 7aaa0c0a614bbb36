using System.Globalization;

/// <summary>Short number texts for counters: 1234 reads 1.23K, 1500000 reads 1.5M.</summary>
public static class AbbrevationUtility
{
    private static readonly (int Threshold, string Suffix)[] Abbrevations =
    [
        (1000, "K"),
        (1000000, "M"),
        (1000000000, "B"),
    ];

    /// <summary>
    /// From a thousand up: the quotient by the largest threshold reached, cut (not rounded) to 4 characters, or 5
    /// when its decimal point stands at index 3 or later, then the suffix. Below a thousand: one decimal at most,
    /// cut, not rounded. The text always uses "." as the decimal point.
    /// </summary>
    public static string AbbreviateNumber(float number, bool capital = true)
    {
        for (var i = Abbrevations.Length - 1; i >= 0; i--)
        {
            var (threshold, suffix) = Abbrevations[i];
            if (MathF.Abs(number) < threshold)
            {
                continue;
            }

            var quotient = (number / threshold).ToString("G7", CultureInfo.InvariantCulture);
            var dot = quotient.IndexOf('.');
            var keep = Math.Min(quotient.Length, dot >= 3 ? 5 : 4);
            var text = quotient[..keep] + (capital ? suffix : suffix.ToLowerInvariant());
            return text.Replace(',', '.');
        }

        var local = number.ToString(CultureInfo.CurrentCulture);
        var invariant = number.ToString(CultureInfo.InvariantCulture);
        var separator = local.IndexOfAny([',', '.']);
        return separator < 0 ? invariant : invariant[..Math.Min(invariant.Length, separator + 2)];
    }
}
