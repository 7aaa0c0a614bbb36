using System.Globalization;

namespace Utilities;

public static class StringExtension
{
    /// <summary><paramref name="value"/> as a composite format ({0}, {1}, ...) over the arguments, culture-independent.</summary>
    public static string FormatWith(this string value, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, value, args);
}
