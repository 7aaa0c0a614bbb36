using System.Runtime.InteropServices;

namespace App.Native;

/// <summary>The two libc calls that tell a closed standard descriptor and fill it (see <see cref="Io.StandardStreams"/>).</summary>
internal static partial class PosixDescriptors
{
    private const int EBadF = 9;
    private const int FGetFd = 1;
    private const int ORdWr = 2;

    /// <summary>True when <paramref name="fd"/> is not open; throws <see cref="DllNotFoundException"/> without a libc.</summary>
    public static bool IsClosed(int fd) => fcntl(fd, FGetFd, 0) == -1 && Marshal.GetLastPInvokeError() == EBadF;

    /// <summary>Opens /dev/null, which takes the lowest free descriptor.</summary>
    public static void OpenDevNull() => _ = open("/dev/null", ORdWr, 0);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int fcntl(int fd, int command, int argument);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);
}
