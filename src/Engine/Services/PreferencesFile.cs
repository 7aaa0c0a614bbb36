using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Engine;

/// <summary>
/// The on-disk form of <see cref="Preferences"/>: one JSON object whose properties are the keys, each holding an
/// object with exactly one property naming its type:
/// <code>
/// {
///   "Level": { "int": 3 },
///   "Name": { "text": "x" },
///   "Volume": { "float": 0.5 }
/// }
/// </code>
/// Floats are written in the shortest form that parses back to the same bits; NaN and the infinities, which JSON
/// numbers cannot hold, are written as the strings "NaN", "Infinity" and "-Infinity".
/// Anything else (wrong shape, unknown type name, an int that is not a 32-bit integer) makes the whole file invalid:
/// a half-understood file is treated like a corrupt one rather than silently dropping entries.
/// </summary>
internal static class PreferencesFile
{
    private const string IntName = "int";
    private const string FloatName = "float";
    private const string TextName = "text";
    private const string NaNText = "NaN";
    private const string PositiveInfinityText = "Infinity";
    private const string NegativeInfinityText = "-Infinity";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Player-visible texts (names, languages) stay readable in the file instead of becoming \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonWriterOptions CompactOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The file's bytes: indented for a person to read, or compact when the indented form would pass
    /// <paramref name="maxBytes"/> (a file the reader refuses at the next start would lose everything in it).
    /// Null when even the compact form is too large.
    /// </summary>
    public static byte[]? SerializeWithin(IReadOnlyDictionary<string, PreferenceValue> values, long maxBytes)
    {
        var indented = Serialize(values, WriterOptions);
        if (indented.Length <= maxBytes)
        {
            return indented;
        }

        var compact = Serialize(values, CompactOptions);
        return compact.Length <= maxBytes ? compact : null;
    }

    public static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> values) => Serialize(values, WriterOptions);

    private static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> values, JsonWriterOptions options)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, options))
        {
            writer.WriteStartObject();
            // Sorted so that the same contents always produce the same file.
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                writer.WritePropertyName(key);
                WriteValue(writer, values[key]);
            }

            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads a file's bytes; throws <see cref="InvalidDataException"/> when they are not a valid file.</summary>
    public static Dictionary<string, PreferenceValue> Parse(ReadOnlyMemory<byte> bytes)
    {
        // Editors may add a UTF-8 byte order mark, which the JSON reader would reject.
        if (bytes.Span.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        // The JSON reader only checks UTF-8 in strings it is asked to decode; check it all now.
        if (!Utf8.IsValid(bytes.Span))
        {
            throw new InvalidDataException("not valid UTF-8");
        }

        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("the top level is not a JSON object");
            }

            var result = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                result[property.Name] = ReadValue(property.Name, property.Value);
            }

            return result;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"invalid JSON: {e.Message}", e);
        }
    }

    private static void WriteValue(Utf8JsonWriter writer, PreferenceValue value)
    {
        writer.WriteStartObject();
        switch (value.Kind)
        {
            case PreferenceKind.Int:
                writer.WriteNumber(IntName, value.Int);
                break;
            case PreferenceKind.Float when float.IsNaN(value.Float):
                writer.WriteString(FloatName, NaNText);
                break;
            case PreferenceKind.Float when float.IsInfinity(value.Float):
                writer.WriteString(FloatName, value.Float > 0 ? PositiveInfinityText : NegativeInfinityText);
                break;
            case PreferenceKind.Float:
                writer.WriteNumber(FloatName, value.Float);
                break;
            case PreferenceKind.Text:
                writer.WriteString(TextName, value.Text);
                break;
            default:
                throw new InvalidOperationException($"Unknown preference kind {value.Kind}.");
        }

        writer.WriteEndObject();
    }

    private static PreferenceValue ReadValue(string key, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Invalid(key, "is not an object");
        }

        using var properties = element.EnumerateObject();
        if (!properties.MoveNext())
        {
            throw Invalid(key, "has no typed value");
        }

        var typed = properties.Current;
        if (properties.MoveNext())
        {
            throw Invalid(key, "has more than one typed value");
        }

        return typed.Name switch
        {
            IntName when typed.Value.ValueKind == JsonValueKind.Number && typed.Value.TryGetInt32(out var i) =>
                PreferenceValue.Of(i),
            FloatName when TryReadFloat(typed.Value, out var f) => PreferenceValue.Of(f),
            TextName when typed.Value.ValueKind == JsonValueKind.String => PreferenceValue.Of(typed.Value.GetString()!),
            _ => throw Invalid(key, $"has an unreadable '{typed.Name}' value"),
        };
    }

    private static bool TryReadFloat(JsonElement element, out float value)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Number:
                return element.TryGetSingle(out value) && float.IsFinite(value);
            case JsonValueKind.String:
                (var known, value) = element.GetString() switch
                {
                    NaNText => (true, float.NaN),
                    PositiveInfinityText => (true, float.PositiveInfinity),
                    NegativeInfinityText => (true, float.NegativeInfinity),
                    _ => (false, 0f),
                };
                return known;
            default:
                value = 0f;
                return false;
        }
    }

    private static InvalidDataException Invalid(string key, string problem) => new($"key '{key}' {problem}");
}
