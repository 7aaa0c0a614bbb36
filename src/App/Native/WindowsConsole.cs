using System.Runtime.InteropServices;

namespace App.Io;

/// <summary>
/// The Windows build is a windowed program, so a double click opens no console window beside the game. Such a
/// program starts without a console even when typed into one: this attaches it to the console of the program that
/// started it, when there is one, so --help, --version, refusals and the log still reach the terminal. Output that
/// was redirected (to a file, a pipe) already works and is left alone. The command prompt does not wait for a
/// windowed program, so its output may show after the next prompt.
/// </summary>
public static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;
    private const int StdErrorHandle = -12;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            if (GetStdHandle(StdOutputHandle) == IntPtr.Zero && GetStdHandle(StdErrorHandle) == IntPtr.Zero)
            {
                _ = AttachConsole(AttachParentProcess);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No console API: the game runs as before, only without console output.
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int handle);
}
