using System.Text.Json;

namespace BlockArena.Match.Career;

/// <summary>
/// The career file: one JSON object <c>{ "matches": 3, "wins": 1, "bestScore": 22, "bestPlace": 1 }</c>. A missing
/// figure reads as 0 and unknown properties are ignored (a later version may add some), but a figure that is not
/// a whole number from 0 up, or anything that is not such an object, makes the whole file invalid.
/// </summary>
internal static class CareerFile
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    public static byte[] Serialize(CareerRecord record)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("matches", record.Matches);
            writer.WriteNumber("wins", record.Wins);
            writer.WriteNumber("bestScore", record.BestScore);
            writer.WriteNumber("bestPlace", record.BestPlace);
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads a file's bytes; throws <see cref="InvalidDataException"/> when they are not a valid file.</summary>
    public static CareerRecord Parse(ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Span.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        if (!System.Text.Unicode.Utf8.IsValid(bytes.Span))
        {
            throw new InvalidDataException("not valid UTF-8");
        }

        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("the top level is not a JSON object");
            }

            return new CareerRecord(Figure(root, "matches"), Figure(root, "wins"), Figure(root, "bestScore"), Figure(root, "bestPlace"));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"invalid JSON: {e.Message}", e);
        }
    }

    private static int Figure(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return 0;
        }

        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) && n >= 0
            ? n
            : throw new InvalidDataException($"'{name}' is not a whole number from 0 up");
    }
}
