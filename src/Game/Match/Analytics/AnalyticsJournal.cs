using System.Text.Json;

namespace BlockArena.Match.Analytics;

/// <summary>
/// What the two local services share: every record kept in memory (for the report) and appended as one JSON
/// line to the analytics file. A file that cannot be written costs one warning; the records stay in memory.
/// </summary>
public sealed class AnalyticsJournal
{
    private readonly List<AnalyticsRecord> records = new();
    private readonly Action<string> warn;
    private bool fileFailed;

    public AnalyticsJournal(string filePath, Action<string> warn)
    {
        FilePath = filePath;
        this.warn = warn;
    }

    public string FilePath { get; }

    /// <summary>True once a write failed: later records are kept in memory only.</summary>
    public bool FileFailed => fileFailed;

    public IReadOnlyList<AnalyticsRecord> Records => records;

    public void Append(AnalyticsRecord record)
    {
        records.Add(record);
        if (fileFailed)
        {
            return;
        }

        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Engine.UserFolders.CreateFolder(folder);
            }

            // One write in append mode per record, regular files only, opened without blocking: instances sharing
            // the journal never lose or tear a record, and a FIFO in its place cannot hang the game.
            Engine.SafeFile.AppendRecord(FilePath, System.Text.Encoding.UTF8.GetBytes(ToJsonLine(record)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            fileFailed = true;
            warn($"Analytics: cannot write {FilePath} ({ex.Message}); analytics records are kept in memory only.");
        }
    }

    public static string ToJsonLine(AnalyticsRecord record)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            // A journal line records when it happened in the player's world, not in the game: wall time is the
            // point here, and it never feeds back into the simulation.
#pragma warning disable RS0030
            writer.WriteString("time", DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
#pragma warning restore RS0030
            writer.WriteString("service", record.Service);
            writer.WriteString("name", record.Name);
            writer.WriteStartObject("parameters");
            foreach (var (key, value) in record.Parameters)
            {
                writer.WriteString(key, value);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
