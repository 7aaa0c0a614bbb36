using System.Text;

namespace Engine;

/// <summary>
/// File reads and writes that a hostile or unlucky path cannot turn into damage, a hang or a memory blow-up.
/// <list type="bullet">
/// <item>Reads take only regular files, opened without blocking (a FIFO with no writer would hang a plain open)
/// and only up to a size limit (<c>/dev/zero</c> never ends).</item>
/// <item>Writes replace a regular file or a missing path atomically: a temp file in the same folder, flushed,
/// then renamed over the target, so a reader or a crash sees the old or the new file, never half of one. A
/// symbolic link is written through: its final target is replaced and the link stays. Anything that is not a
/// regular file (a device such as <c>/dev/null</c>, a FIFO) and the descriptor aliases (<c>/dev/stdout</c>,
/// <c>/dev/fd/N</c>, <c>/proc/…/fd/N</c>) are written into as they are, never replaced by a file.</item>
/// <item>Temp names stay within the 255-byte name limit whatever the target's name, and are locked while in
/// use, so <see cref="RemoveStaleTemps"/> can clear the ones a killed process left without racing a live one.</item>
/// </list>
/// File kinds come from the system on Linux; elsewhere only folders and files are told apart.
/// </summary>
public static class SafeFile
{
    /// <summary>Default read limit: far above any script or settings file a person writes.</summary>
    public const long DefaultMaxReadBytes = 4L * 1024 * 1024;

    private const int MaxNameBytes = 255;
    private const int TempIdLength = 12;
    private const string TempExtension = ".tmp";

    // '.' + name + '.' + id + ".tmp"
    private const int TempOverheadBytes = 2 + TempIdLength + 4;

    /// <summary>Facts about a path, links followed.</summary>
    public static FileFacts Inspect(string path)
    {
        var full = Path.GetFullPath(path);
        if (SafeFileNative.IsAvailable)
        {
            return SafeFileNative.Stat(full, followLinks: true);
        }

        return Directory.Exists(full) ? new FileFacts(FileKind.Directory, false, 0, 0, 0)
            : File.Exists(full) ? new FileFacts(FileKind.Regular, false, new FileInfo(full).Length, 0, 0)
            : FileFacts.MissingFile;
    }

    /// <summary>
    /// True when nothing is at the path, links followed: a file's first read or save. Reading such a path throws,
    /// and a FileNotFoundException thrown and caught costs milliseconds as a process's first exception (its
    /// machinery and texts are loaded; 5-7 ms in a test program, 0.1-0.2 ms for the next), so a start looks first.
    /// False when the path cannot even be looked at: the read then says why.
    /// </summary>
    public static bool IsMissing(string path)
    {
        try
        {
            return Inspect(path).Kind == FileKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// True when both paths lead to the same file: the same place once links are followed, or the same file on
    /// disk (hard links, different spellings).
    /// </summary>
    public static bool IsSameFile(string a, string b)
    {
        var fullA = FinalTarget(Path.GetFullPath(a));
        var fullB = FinalTarget(Path.GetFullPath(b));
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        if (string.Equals(fullA, fullB, comparison))
        {
            return true;
        }

        try
        {
            return Inspect(fullA).IsSameFileAs(Inspect(fullB));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>"a FIFO", "a folder"...: for messages.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Fifo => "a FIFO",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    /// <summary>
    /// The whole content of a regular file of at most <paramref name="maxBytes"/> bytes. Throws
    /// <see cref="FileNotFoundException"/> when missing, <see cref="UnauthorizedAccessException"/> when denied and
    /// <see cref="IOException"/> with a short reason otherwise (not a regular file, too large, a read error).
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes = DefaultMaxReadBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var full = Path.GetFullPath(path);
        FileStream stream;
        if (SafeFileNative.IsAvailable)
        {
            var handle = SafeFileNative.OpenForReading(full, out var facts);
            if (facts.Kind != FileKind.Regular)
            {
                handle.Dispose();
                throw new IOException($"it is {Describe(facts.Kind)}, not a regular file");
            }

            CheckSize(facts.Size, maxBytes);
            stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        else
        {
            if (Directory.Exists(full))
            {
                throw new IOException($"it is {Describe(FileKind.Directory)}, not a regular file");
            }

            stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            CheckSize(stream.Length, maxBytes);
        }

        using (stream)
        {
            // The size was checked, but the file may grow while it is read: never take more than the limit.
            using var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                buffer.Write(chunk, 0, read);
                CheckSize(buffer.Length, maxBytes);
            }

            return buffer.ToArray();
        }
    }

    /// <summary>Writes <paramref name="bytes"/> as the whole content of <paramref name="path"/> (see the type's notes).</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var facts = Inspect(full);
        if (facts.Kind == FileKind.Directory)
        {
            throw new IOException($"'{path}' is a folder");
        }

        if (WritesThrough(full, facts))
        {
            WriteThrough(full, bytes);
            return;
        }

        ReplaceAtomically(FinalTarget(full), bytes);
    }

    /// <summary>
    /// Adds one record (a line without its line feed) at the end of <paramref name="path"/>, creating the file when
    /// missing. The record and its line feed go out in one write in append mode, so records of several processes
    /// sharing the file never overwrite or tear each other. A file whose last line lacks its line feed (a crash or
    /// a full disk earlier) gets one first, so the new record is never glued to a broken one. Only regular files:
    /// a FIFO or a device in the file's place is refused at once (opened without blocking) with an
    /// <see cref="IOException"/>.
    /// </summary>
    public static void AppendRecord(string path, ReadOnlySpan<byte> record)
    {
        var full = Path.GetFullPath(path);
        var line = new byte[record.Length + 2];
        if (SafeFileNative.IsAvailable)
        {
            using var handle = SafeFileNative.OpenForAppending(full, out var facts);
            if (facts.Kind != FileKind.Regular)
            {
                throw new IOException($"it is {Describe(facts.Kind)}, not a regular file");
            }

            // Locked while the last byte is looked at and the record written: the size seen must be that of whole
            // records, not of another writer's record half-way in.
            var locked = SafeFileNative.Lock(handle);
            try
            {
                var size = SafeFileNative.SizeOf(handle, full);
                var start = size > 0 && SafeFileNative.ReadByteAt(handle, size - 1) is not ('\n' or -1) ? 1 : 0;
                line[0] = (byte)'\n';
                record.CopyTo(line.AsSpan(start));
                line[start + record.Length] = (byte)'\n';
                SafeFileNative.WriteAll(handle, line.AsSpan(0, start + record.Length + 1), full);
            }
            finally
            {
                if (locked)
                {
                    SafeFileNative.Unlock(handle);
                }
            }

            return;
        }

        using var stream = new FileStream(full, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        var length = stream.Length;
        var glue = 0;
        if (length > 0)
        {
            stream.Seek(length - 1, SeekOrigin.Begin);
            glue = stream.ReadByte() == '\n' ? 0 : 1;
        }

        line[0] = (byte)'\n';
        record.CopyTo(line.AsSpan(glue));
        line[glue + record.Length] = (byte)'\n';
        stream.Seek(0, SeekOrigin.End);
        stream.Write(line, 0, glue + record.Length + 1);
    }

    /// <summary>
    /// True when the path is a regular file that nobody may write (no write bit for anyone): the person who set it
    /// so wants it kept as it is, even where the system would let this process (root) replace it.
    /// </summary>
    public static bool IsMarkedReadOnly(string path)
    {
        var full = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows())
        {
            return File.Exists(full) && new FileInfo(full).IsReadOnly;
        }

        try
        {
            return File.Exists(full) && (File.GetUnixFileMode(full) & (UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Checks now, before a long run, that <paramref name="path"/> can be written later: not a folder, a name within
    /// the system's limit, an existing folder where a temp file can be made. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> with a short reason.
    /// </summary>
    public static void CheckWritable(string path)
    {
        var full = Path.GetFullPath(path);
        var name = Path.GetFileName(full);
        if (name.Length == 0 || Path.EndsInDirectorySeparator(path))
        {
            throw new IOException("it is a folder; give a file name");
        }

        if (Encoding.UTF8.GetByteCount(name) > MaxNameBytes)
        {
            throw new IOException($"the file name is longer than {MaxNameBytes} bytes");
        }

        var facts = Inspect(full);
        if (facts.Kind == FileKind.Directory)
        {
            throw new IOException("it is a folder; give a file name");
        }

        if (WritesThrough(full, facts))
        {
            return;
        }

        var target = FinalTarget(full);
        var folder = Path.GetDirectoryName(target)!;
        if (!Directory.Exists(folder))
        {
            throw new DirectoryNotFoundException($"folder '{folder}' does not exist");
        }

        var probe = TempPathFor(target);
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot create files in folder '{folder}' ({e.Message})", e);
        }
    }

    /// <summary>A fresh temp file name next to <paramref name="fullPath"/>, short enough for any target name.</summary>
    public static string TempPathFor(string fullPath)
    {
        var folder = Path.GetDirectoryName(fullPath)!;
        var id = Guid.NewGuid().ToString("N")[..TempIdLength];
        return Path.Combine(folder, $".{TempStem(Path.GetFileName(fullPath))}.{id}{TempExtension}");
    }

    /// <summary>
    /// Deletes temp files of <paramref name="path"/> that no live process holds (a kill during a save leaves them
    /// behind). Also takes the older <c>name.&lt;32 hex&gt;.tmp</c> form. Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemps(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var name = Path.GetFileName(full);
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        var removed = 0;
        string[] candidates;
        try
        {
            candidates = Directory.GetFiles(folder, "*" + TempExtension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }

        var stem = "." + TempStem(name) + ".";
        foreach (var candidate in candidates)
        {
            var candidateName = Path.GetFileName(candidate);
            if (!IsTempName(candidateName, stem, TempIdLength) && !IsTempName(candidateName, name + ".", 32))
            {
                continue;
            }

            try
            {
                // A writer holds its temp file locked until it is renamed; the lock failing means it is alive.
                using (new FileStream(candidate, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose))
                {
                }

                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // In use, or not ours to delete: leave it.
            }
        }

        return removed;
    }

    private static bool IsTempName(string candidate, string prefix, int idLength) =>
        candidate.Length == prefix.Length + idLength + TempExtension.Length
        && candidate.StartsWith(prefix, StringComparison.Ordinal)
        && candidate.EndsWith(TempExtension, StringComparison.Ordinal)
        && candidate.AsSpan(prefix.Length, idLength).ContainsAnyExcept("0123456789abcdef") == false;

    /// <summary>The target's name, cut on a character boundary so the temp name fits the name limit.</summary>
    private static string TempStem(string name)
    {
        var budget = MaxNameBytes - TempOverheadBytes;
        if (Encoding.UTF8.GetByteCount(name) <= budget)
        {
            return name;
        }

        var builder = new StringBuilder();
        var used = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            used += rune.Utf8SequenceLength;
            if (used > budget)
            {
                break;
            }

            builder.Append(rune.ToString());
        }

        return builder.ToString();
    }

    private static void CheckSize(long size, long maxBytes)
    {
        if (size > maxBytes)
        {
            throw new IOException($"it is larger than the limit of {FormatSize(maxBytes)}");
        }
    }

    private static string FormatSize(long bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes} bytes";

    private static bool IsDescriptorAlias(string full) =>
        full is "/dev/stdout" or "/dev/stderr" or "/dev/stdin"
        || full.StartsWith("/dev/fd/", StringComparison.Ordinal)
        || (full.StartsWith("/proc/", StringComparison.Ordinal) && full.Contains("/fd/", StringComparison.Ordinal));

    internal static bool WritesThrough(string full, FileFacts facts) =>
        IsDescriptorAlias(full) || facts.Kind is not (FileKind.Regular or FileKind.Missing or FileKind.Directory);

    /// <summary>Where a link chain ends, so the link itself is kept and its target replaced.</summary>
    internal static string FinalTarget(string full)
    {
        // Nothing at the path (a file's first save, the checks of a run's files before they exist) is no link:
        // asked anyway, the runtime throws and this catches a FileNotFoundException, which as the process's first
        // exception loads the exception machinery and its texts: a few milliseconds of a first run's start.
        if (SafeFileNative.IsAvailable && IsMissingItself(full))
        {
            return full;
        }

        try
        {
            var target = File.ResolveLinkTarget(full, returnFinalTarget: true);
            return target is null ? full : Path.GetFullPath(target.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return full;
        }
    }

    private static bool IsMissingItself(string full)
    {
        try
        {
            return SafeFileNative.Stat(full, followLinks: false).Kind == FileKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void WriteThrough(string full, ReadOnlySpan<byte> bytes)
    {
        using var stream = SafeFileNative.IsAvailable
            ? new FileStream(SafeFileNative.OpenForWritingThrough(full), FileAccess.Write, bufferSize: 0)
            : new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        stream.Write(bytes);
        stream.Flush();
    }

    private static void ReplaceAtomically(string target, ReadOnlySpan<byte> bytes)
    {
        var temp = TempPathFor(target);
        var moved = false;
        try
        {
            // FileShare.None locks the temp file, which tells RemoveStaleTemps that a live process owns it.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                KeepModeAndOwner(target, temp);
                stream.Write(bytes);
                // The bytes must be on disk before the rename makes them the file, or a power cut could leave it empty.
                stream.Flush(flushToDisk: true);
                if (!OperatingSystem.IsWindows())
                {
                    // Renamed while still locked, so the cleanup never sees an unlocked temp file of a live save.
                    File.Move(temp, target, overwrite: true);
                    moved = true;
                }
            }

            if (!moved)
            {
                File.Move(temp, target, overwrite: true);
                moved = true;
            }
        }
        finally
        {
            if (!moved)
            {
                TryDelete(temp);
            }
        }
    }

    /// <summary>
    /// The replacement takes the old file's permission bits (a 0600 file stays private) and, where the system
    /// allows it, its owner and group (a root process saving a player's file leaves it the player's).
    /// </summary>
    internal static void KeepModeAndOwner(string target, string temp)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(target))
        {
            return;
        }

        try
        {
            File.SetUnixFileMode(temp, File.GetUnixFileMode(target));
            if (SafeFileNative.IsAvailable && SafeFileNative.OwnerAndMode(target) is { } owner && SafeFileNative.OwnerAndMode(temp) is { } mine
                && (owner.Uid != mine.Uid || owner.Gid != mine.Gid))
            {
                SafeFileNative.TryChangeOwner(temp, owner.Uid, owner.Gid);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Best effort: the content matters more than its mode.
        }
    }

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Best effort: the real failure is already on its way to the caller.
        }
    }
}
