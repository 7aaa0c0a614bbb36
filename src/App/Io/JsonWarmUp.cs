using System.Text.Encodings.Web;
using System.Text.Json;

namespace App.Io;

/// <summary>
/// The preferences, the career record and the analytics journal all read or write JSON as the run starts. The
/// first use of the reader and the writer (loading and readying their types) takes 10-25 ms; made on a worker
/// while this thread sets up the world, it is mostly done by the time the preferences are read.
/// </summary>
internal static class JsonWarmUp
{
    private static readonly byte[] Sample = "{\"warm\":[1,2.5,true,null,\"up\"]}"u8.ToArray();

    public static void Start() => _ = Task.Run(static () =>
    {
        using (var document = JsonDocument.Parse(Sample))
        {
            _ = document.RootElement.GetProperty("warm").GetArrayLength();
        }

        using var writer = new Utf8JsonWriter(Stream.Null, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        writer.WriteStartObject();
        writer.WriteString("warm", "up");
        writer.WriteNumber("n", 1.5);
        writer.WriteEndObject();
    });
}
