namespace Engine;

/// <summary>
/// The engine log with severities. Lines go to stderr (unless <see cref="WriteToConsole"/> is off) and to
/// <see cref="FilePath"/> when set; tests capture entries instead of parsing console output.
/// </summary>
public sealed class Log
{
    private readonly object gate = new();
    private List<LogEntry>? captured;
    private List<string>? heldConsoleLines;
    private bool fileFailed;

    /// <summary>When set, every line is also appended to this file.</summary>
    public string? FilePath { get; set; }

    public bool WriteToConsole { get; set; } = true;

    /// <summary>Longest message written out; the captured entries keep the whole text.</summary>
    public const int MaxLineChars = 2000;

    /// <summary>Entries below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public IReadOnlyList<LogEntry> Captured => captured ?? (IReadOnlyList<LogEntry>)Array.Empty<LogEntry>();

    /// <summary>Starts keeping every entry in <see cref="Captured"/>, so tests can assert on what was logged.</summary>
    public void StartCapture() => captured ??= new();

    /// <summary>
    /// Keeps the console's lines back (the file still gets them) until <see cref="ReleaseConsole"/>: a run that may
    /// yet be refused says only why, not what it did while it waited for the answer.
    /// </summary>
    public void HoldConsole()
    {
        lock (gate)
        {
            heldConsoleLines ??= new();
        }
    }

    /// <summary>Ends <see cref="HoldConsole"/>: the lines kept back go out now, or are dropped.</summary>
    public void ReleaseConsole(bool write)
    {
        lock (gate)
        {
            var lines = heldConsoleLines;
            heldConsoleLines = null;
            if (write && lines is not null)
            {
                foreach (var line in lines)
                {
#pragma warning disable RS0030 // the lines held back from the console reach it here
                    Console.Error.WriteLine(line);
#pragma warning restore RS0030
                }
            }
        }
    }

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        lock (gate)
        {
            captured?.Add(new LogEntry(level, message));
            // Messages carry text from outside (paths, keys, names): one line each, control characters escaped so
            // an escape sequence cannot reach the terminal, and cut so one huge value cannot flood it.
            var line = $"[{level.ToString().ToLowerInvariant()}] {QuotedText.Escape(message, MaxLineChars)}";
            if (WriteToConsole && heldConsoleLines is not null)
            {
                heldConsoleLines.Add(line);
            }
            else if (WriteToConsole)
            {
                // The log is the one way out of the engine and the game: this is where it reaches the console.
#pragma warning disable RS0030
                Console.Error.WriteLine(line);
#pragma warning restore RS0030
            }

            if (FilePath is not null && !fileFailed)
            {
                try
                {
                    // Appended whole, regular files only, never blocking on a FIFO put in the log's place.
                    SafeFile.AppendRecord(FilePath, System.Text.Encoding.UTF8.GetBytes(line));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // One complaint, then the console alone: a broken log file must not stop the game.
                    fileFailed = true;
#pragma warning disable RS0030 // the log's own fault cannot go through the log file
                    Console.Error.WriteLine($"[warning] cannot write log file {FilePath}: {ex.Message}");
#pragma warning restore RS0030
                }
            }
        }
    }
}
