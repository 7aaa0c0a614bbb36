using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine.Settings;

/// <summary>
/// Designer values as text and back: which field types can be set from outside (whole and decimal numbers,
/// true/false, text, enumeration names, 2D and 3D vectors written "x,y[,z]"), their invariant-culture text,
/// and the checks a value from outside must pass (its type, finite, within the field's <see cref="RangeAttribute"/>).
/// </summary>
public static class DesignerValue
{
    public static bool IsSupported(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(bool)
        || t == typeof(string) || t.IsEnum || t == typeof(Vector2) || t == typeof(Vector3);

    public static string Format(object? value) => value switch
    {
        null => "",
        bool b => b ? "true" : "false",
        float f => Number(f),
        double d => Number(d),
        Vector2 v => $"{Number(v.X)},{Number(v.Y)}",
        Vector3 v => $"{Number(v.X)},{Number(v.Y)},{Number(v.Z)}",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>Shortest text that reads back to the same value; a negative zero shows as 0.</summary>
    private static string Number(double n) => (n == 0 ? 0.0 : n).ToString(CultureInfo.InvariantCulture);

    private static string Number(float n) => (n == 0 ? 0f : n).ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a value given on the command line for <paramref name="field"/>; null and a reason when it does not fit.</summary>
    public static object? FromText(FieldInfo field, string text, out string? problem)
    {
        var t = field.FieldType;
        object? value = null;
        problem = null;
        if (t == typeof(string))
        {
            return text;
        }

        if (t == typeof(bool))
        {
            value = text switch { "true" => true, "false" => false, _ => null };
            problem = value is null ? $"needs true or false, not {QuotedText.Quote(text)}" : null;
            return value;
        }

        if (t.IsEnum)
        {
            if (Enum.GetNames(t).Contains(text, StringComparer.Ordinal))
            {
                return Enum.Parse(t, text);
            }

            problem = $"needs one of {string.Join(", ", Enum.GetNames(t))}, not {QuotedText.Quote(text)}";
            return null;
        }

        if (t == typeof(Vector2) || t == typeof(Vector3))
        {
            var parts = text.Split(',');
            var count = t == typeof(Vector2) ? 2 : 3;
            var numbers = new double[count];
            if (parts.Length != count || !parts.Select((p, i) => TryNumber(p.Trim(), out numbers[i])).All(ok => ok))
            {
                problem = $"needs {count} numbers separated by commas, not {QuotedText.Quote(text)}";
                return null;
            }

            return Number(field, numbers, out problem);
        }

        if (!TryNumber(text, out var n))
        {
            problem = $"needs a number, not {QuotedText.Quote(text)}";
            return null;
        }

        return Number(field, [n], out problem);
    }

    /// <summary>Reads a value from a settings file for <paramref name="field"/>: numbers, true/false, text and arrays as JSON has them.</summary>
    public static object? FromJson(FieldInfo field, JsonElement json, out string? problem)
    {
        var t = field.FieldType;
        problem = null;
        switch (json.ValueKind)
        {
            case JsonValueKind.String when t == typeof(string) || t.IsEnum:
                return FromText(field, json.GetString()!, out problem);
            case JsonValueKind.True or JsonValueKind.False when t == typeof(bool):
                return json.GetBoolean();
            case JsonValueKind.Number when IsNumber(t):
                return Number(field, [json.GetDouble()], out problem);
            case JsonValueKind.Array when t == typeof(Vector2) || t == typeof(Vector3):
                var count = t == typeof(Vector2) ? 2 : 3;
                if (json.GetArrayLength() != count || json.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
                {
                    problem = $"needs an array of {count} numbers, not {QuotedText.Escape(json.GetRawText())}";
                    return null;
                }

                return Number(field, json.EnumerateArray().Select(e => e.GetDouble()).ToArray(), out problem);
            default:
                problem = $"needs {Describe(t)}, not {QuotedText.Escape(json.GetRawText())}";
                return null;
        }
    }

    private static bool IsNumber(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double);

    private static string Describe(Type t) =>
        t == typeof(bool) ? "true or false"
        : t == typeof(string) ? "a text"
        : t.IsEnum ? "the name of one of " + string.Join(", ", Enum.GetNames(t))
        : t == typeof(Vector2) ? "an array of 2 numbers"
        : t == typeof(Vector3) ? "an array of 3 numbers"
        : t == typeof(int) || t == typeof(long) ? "a whole number"
        : "a number";

    // Hexadecimal, thousands separators and words such as "Infinity" are not numbers a designer writes.
    private static bool TryNumber(string text, out double n) =>
        double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
            CultureInfo.InvariantCulture, out n)
        || TryNamedNonFinite(text, out n);

    /// <summary>NaN and infinities parse, so that they are refused with their own reason rather than as "not a number".</summary>
    private static bool TryNamedNonFinite(string text, out double n)
    {
        n = text.ToLowerInvariant() switch
        {
            "nan" => double.NaN,
            "infinity" or "+infinity" or "inf" => double.PositiveInfinity,
            "-infinity" or "-inf" => double.NegativeInfinity,
            _ => 0,
        };
        return !double.IsFinite(n);
    }

    private static object? Number(FieldInfo field, double[] numbers, out string? problem)
    {
        var t = field.FieldType;
        var range = field.GetCustomAttribute<RangeAttribute>();
        foreach (var n in numbers)
        {
            if (!double.IsFinite(n))
            {
                problem = $"needs a finite number, not {Format(n)}";
                return null;
            }

            if ((t == typeof(int) || t == typeof(long)) && n != Math.Floor(n))
            {
                problem = $"needs a whole number, not {Format(n)}";
                return null;
            }

            if (range is not null && (n < range.Min || n > range.Max))
            {
                problem = $"{Format(n)} is out of range {Format(range.Min)} to {Format(range.Max)}";
                return null;
            }

            var limit = t == typeof(int) ? int.MaxValue : t == typeof(long) ? long.MaxValue : t == typeof(float) ? float.MaxValue : double.MaxValue;
            if (Math.Abs(n) > limit)
            {
                problem = $"{Format(n)} is too large";
                return null;
            }
        }

        problem = null;
        if (t == typeof(int)) return (int)numbers[0];
        if (t == typeof(long)) return (long)numbers[0];
        if (t == typeof(float)) return (float)numbers[0];
        if (t == typeof(double)) return numbers[0];
        if (t == typeof(Vector2)) return new Vector2((float)numbers[0], (float)numbers[1]);
        return new Vector3((float)numbers[0], (float)numbers[1], (float)numbers[2]);
    }
}
