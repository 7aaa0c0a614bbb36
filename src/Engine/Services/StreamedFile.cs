namespace Engine;

/// <summary>
/// An output written bit by bit during a run (a long recording) with the same safety as
/// <see cref="SafeFile.WriteAllBytes"/>: a regular file or a missing path is written to a locked temp file
/// beside it and renamed over it only at <see cref="Commit"/>, so a reader or a crash sees the old file or the
/// whole new one; a device, FIFO or descriptor alias is written into as it goes, never replaced (and cannot
/// seek). Disposing without a commit throws the temp file away.
/// </summary>
public sealed class StreamedFile : IDisposable
{
    private readonly string? temp;
    private readonly string? target;
    private bool done;

    private StreamedFile(Stream stream, string? temp, string? target)
    {
        Stream = stream;
        this.temp = temp;
        this.target = target;
    }

    public Stream Stream { get; }

    /// <summary>Whether the output can be rewritten at the front once done (a file; not a FIFO or a device).</summary>
    public bool CanSeek => temp is not null && Stream.CanSeek;

    public static StreamedFile Create(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var facts = SafeFile.Inspect(full);
        if (facts.Kind == FileKind.Directory)
        {
            throw new IOException($"'{path}' is a folder");
        }

        if (SafeFile.WritesThrough(full, facts))
        {
            var through = SafeFileNative.IsAvailable
                ? new FileStream(SafeFileNative.OpenForWritingThrough(full), FileAccess.Write, bufferSize: 64 * 1024)
                : new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 64 * 1024);
            return new StreamedFile(through, null, null);
        }

        var finalTarget = SafeFile.FinalTarget(full);
        var tempPath = SafeFile.TempPathFor(finalTarget);
        // FileShare.None locks the temp file, which tells SafeFile.RemoveStaleTemps that a live process owns it.
        var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, bufferSize: 64 * 1024);
        return new StreamedFile(stream, tempPath, finalTarget);
    }

    /// <summary>Flushes and, for a file, puts it in place of the target.</summary>
    public void Commit()
    {
        ObjectDisposedException.ThrowIf(done, this);
        done = true;
        if (temp is null)
        {
            Stream.Flush();
            Stream.Dispose();
            return;
        }

        var moved = false;
        try
        {
            if (Stream is FileStream file)
            {
                file.Flush(flushToDisk: true);
            }

            SafeFile.KeepModeAndOwner(target!, temp);

            if (!OperatingSystem.IsWindows())
            {
                // Renamed while still locked, so the cleanup never sees an unlocked temp file of a live write.
                File.Move(temp, target!, overwrite: true);
                moved = true;
            }

            Stream.Dispose();
            if (!moved)
            {
                File.Move(temp, target!, overwrite: true);
                moved = true;
            }
        }
        finally
        {
            if (!moved)
            {
                Stream.Dispose();
                SafeFile.TryDelete(temp);
            }
        }
    }

    public void Dispose()
    {
        if (done)
        {
            return;
        }

        done = true;
        Stream.Dispose();
        if (temp is not null)
        {
            SafeFile.TryDelete(temp);
        }
    }
}
