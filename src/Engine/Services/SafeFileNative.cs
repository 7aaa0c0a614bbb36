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
    private const int OAppend = 0x400;
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;
    private const int FGetFl = 3;
    private const int FSetFl = 4;

    private const int EPerm = 1;
    private const int ENoEnt = 2;
    private const int EAcces = 13;
    private const int ENotDir = 20;
    private const int ENoSys = 38;
    private const int ENxIo = 6;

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
                throw new IOException($"'{path}' is a FIFO that nobody is reading");
            }

            throw Failure(errno, path);
        }

        return new SafeFileHandle(fd, ownsHandle: true);
    }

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

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int fcntl(int fd, int command, int argument);
}
