using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// The few libc calls .NET does not offer: the type of a file (a FIFO, a device and a regular file all look
/// alike through <see cref="FileInfo"/>) and opening without blocking (opening a FIFO that has no writer, or no
/// reader, blocks forever in a plain open). Linux only; <see cref="IsAvailable"/> is false elsewhere and on a
/// libc without statx, and callers then fall back to what .NET can tell.
/// </summary>
internal static partial class SafeFileNative
{
    // statx's buffer is the same on every Linux architecture, unlike struct stat.
    private const int StatxSize = 256;
    private const int StatxUidOffset = 20;
    private const int StatxGidOffset = 24;
    private const int StatxModeOffset = 28;
    private const int StatxInodeOffset = 32;
    private const int StatxSizeOffset = 40;
    private const int StatxDeviceMajorOffset = 136;
    private const int StatxDeviceMinorOffset = 140;

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxBasicStats = 0x7ff;

    private const int ORdOnly = 0;
    private const int OWrOnly = 1;
    private const int ORdWr = 2;
    private const int OCreat = 0x40;
    private const int OAppend = 0x400;
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;
    private const int LockExclusive = 2;
    private const int LockUnlock = 8;
    private const int FGetFl = 3;
    private const int FSetFl = 4;

    private const int EPerm = 1;
    private const int ENoEnt = 2;
    private const int EAcces = 13;
    private const int ENotDir = 20;
    private const int ENoSys = 38;
    private const int ENxIo = 6;
    private const int EIntr = 4;
    private const int EAgain = 11;

    private static readonly Lazy<bool> Available = new(Probe);

    public static bool IsAvailable => OperatingSystem.IsLinux() && Available.Value;

    /// <summary>Kind, identity and size of a path; links followed unless <paramref name="followLinks"/> is false.</summary>
    public static FileFacts Stat(string path, bool followLinks)
    {
        var buffer = new byte[StatxSize];
        if (statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxBasicStats, buffer) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is ENoEnt or ENotDir)
            {
                return FileFacts.MissingFile;
            }

            throw Failure(errno, path);
        }

        return Read(buffer);
    }

    /// <summary>Opens for reading without blocking on a FIFO, then tells what was opened.</summary>
    public static SafeFileHandle OpenForReading(string path, out FileFacts facts)
    {
        var handle = Open(path, ORdOnly | ONonBlock | OCloExec);
        facts = StatHandle(handle, path);
        return handle;
    }

    /// <summary>
    /// Opens an existing file for writing at its end, failing at once (instead of waiting) on a FIFO nobody reads;
    /// once open, writes block as usual so a slow reader gets every byte.
    /// </summary>
    public static SafeFileHandle OpenForWritingThrough(string path)
    {
        var handle = Open(path, OWrOnly | OAppend | ONonBlock | OCloExec);
        var fd = (int)handle.DangerousGetHandle();
        var flags = fcntl(fd, FGetFl, 0);
        if (flags >= 0)
        {
            _ = fcntl(fd, FSetFl, flags & ~ONonBlock);
        }

        return handle;
    }

    private static SafeFileHandle Open(string path, int flags)
    {
        var fd = open(path, flags, 0);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == ENxIo)
            {
                // The same errno for a FIFO without a reader and a device without a driver: tell which it is.
                var kind = TryKind(path);
                throw new IOException(kind == FileKind.Fifo
                    ? $"'{path}' is a FIFO that nobody is reading"
                    : $"'{path}' is {SafeFile.Describe(kind)} without a driver behind it");
            }

            throw Failure(errno, path);
        }

        return new SafeFileHandle(fd, ownsHandle: true);
    }

    private static FileKind TryKind(string path)
    {
        try
        {
            return Stat(path, followLinks: true).Kind;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileKind.Other;
        }
    }

    /// <summary>
    /// Opens (creating it when missing) a file to add records at its end: O_APPEND, so every write lands at the end
    /// of the file as it is at that moment, even with other processes appending to it, and without blocking, so a
    /// FIFO put in its place fails at once instead of hanging the start.
    /// </summary>
    public static SafeFileHandle OpenForAppending(string path, out FileFacts facts)
    {
        var fd = open(path, ORdWr | OAppend | OCreat | ONonBlock | OCloExec, 0x1B6); // 0666, less the umask
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is EAcces or EPerm)
            {
                // Write-only or read-only journals: appending needs only write access; the last byte is then unknown.
                fd = open(path, OWrOnly | OAppend | OCreat | ONonBlock | OCloExec, 0x1B6);
            }

            if (fd < 0)
            {
                errno = Marshal.GetLastPInvokeError();
                if (errno == ENxIo)
                {
                    var kind = TryKind(path);
                    throw new IOException(kind == FileKind.Fifo ? "it is a FIFO that nobody is reading" : $"it is {SafeFile.Describe(kind)}, not a regular file");
                }

                throw Failure(errno, path);
            }
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        facts = StatHandle(handle, path);
        return handle;
    }

    /// <summary>
    /// Holds an exclusive advisory lock on the open file until <see cref="Unlock"/> (or the handle closes), so
    /// appenders that look at the file's last byte before writing never see another one's record half-written.
    /// False where the file system does not lock; the caller then goes on without.
    /// </summary>
    public static bool Lock(SafeFileHandle handle)
    {
        while (flock((int)handle.DangerousGetHandle(), LockExclusive) != 0)
        {
            if (Marshal.GetLastPInvokeError() != EIntr)
            {
                return false;
            }
        }

        return true;
    }

    public static void Unlock(SafeFileHandle handle) => _ = flock((int)handle.DangerousGetHandle(), LockUnlock);

    /// <summary>The current size of an open file.</summary>
    public static long SizeOf(SafeFileHandle handle, string path) => StatHandle(handle, path).Size;

    /// <summary>The byte at <paramref name="offset"/>, or -1 when it cannot be read (a write-only handle).</summary>
    public static int ReadByteAt(SafeFileHandle handle, long offset)
    {
        var one = new byte[1];
        var read = pread((int)handle.DangerousGetHandle(), one, 1, offset);
        return read == 1 ? one[0] : -1;
    }

    /// <summary>
    /// Writes every byte with as few write calls as the system allows: one, for a regular file in append mode,
    /// which makes the record land whole at the end even with other writers appending at the same time.
    /// </summary>
    public static void WriteAll(SafeFileHandle handle, ReadOnlySpan<byte> bytes, string path)
    {
        var fd = (int)handle.DangerousGetHandle();
        while (bytes.Length > 0)
        {
            var written = write(fd, bytes, (nint)bytes.Length);
            if (written < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno is EIntr or EAgain)
                {
                    continue;
                }

                throw Failure(errno, path);
            }

            bytes = bytes[(int)written..];
        }
    }

    /// <summary>Owner and permission bits of a path (links followed), or null when they cannot be read.</summary>
    public static (uint Uid, uint Gid, uint Mode)? OwnerAndMode(string path)
    {
        var buffer = new byte[StatxSize];
        if (statx(AtFdCwd, path, 0, StatxBasicStats, buffer) != 0)
        {
            return null;
        }

        return (BitConverter.ToUInt32(buffer, StatxUidOffset), BitConverter.ToUInt32(buffer, StatxGidOffset), BitConverter.ToUInt16(buffer, StatxModeOffset) & 0xFFFu);
    }

    /// <summary>Gives <paramref name="path"/> this owner; false where the system does not allow it (not root).</summary>
    public static bool TryChangeOwner(string path, uint uid, uint gid) => chown(path, uid, gid) == 0;

    private static FileFacts StatHandle(SafeFileHandle handle, string path)
    {
        var buffer = new byte[StatxSize];
        if (statx((int)handle.DangerousGetHandle(), string.Empty, AtEmptyPath, StatxBasicStats, buffer) != 0)
        {
            throw Failure(Marshal.GetLastPInvokeError(), path);
        }

        return Read(buffer);
    }

    private static FileFacts Read(byte[] buffer)
    {
        var mode = BitConverter.ToUInt16(buffer, StatxModeOffset);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0x1000 => FileKind.Fifo,
            0xC000 => FileKind.Socket,
            0xA000 => FileKind.Other, // a link, seen only when links are not followed
            _ => FileKind.Other,
        };
        var isLink = (mode & 0xF000) == 0xA000;
        var device = ((ulong)BitConverter.ToUInt32(buffer, StatxDeviceMajorOffset) << 32) | BitConverter.ToUInt32(buffer, StatxDeviceMinorOffset);
        return new FileFacts(kind, isLink, BitConverter.ToInt64(buffer, StatxSizeOffset), device, BitConverter.ToUInt64(buffer, StatxInodeOffset));
    }

    /// <summary>The exception .NET itself would throw, so callers catch the usual two types.</summary>
    private static Exception Failure(int errno, string path)
    {
        var message = Marshal.GetPInvokeErrorMessage(errno);
        return errno switch
        {
            EAcces or EPerm => new UnauthorizedAccessException($"Access to the path '{path}' is denied ({message})."),
            ENoEnt => new FileNotFoundException($"Could not find file '{path}'.", path),
            ENotDir => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
            _ => new IOException(message),
        };
    }

    private static bool Probe()
    {
        try
        {
            var buffer = new byte[StatxSize];
            return statx(AtFdCwd, "/", 0, StatxBasicStats, buffer) == 0 || Marshal.GetLastPInvokeError() != ENoSys;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "pread", SetLastError = true)]
    private static partial nint pread(int fd, [Out] byte[] buffer, nint count, long offset);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint write(int fd, ReadOnlySpan<byte> buffer, nint count);

    [LibraryImport("libc", EntryPoint = "chown", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int chown(string path, uint owner, uint group);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int fcntl(int fd, int command, int argument);
}
