using System.Runtime.InteropServices;

namespace App.Io;

/// <summary>
/// Makes stdin, stdout and stderr safe before anything else runs. A descriptor the shell closed (<c>&gt;&amp;-</c>)
/// is first filled with /dev/null: otherwise the next file the game opens (the preferences, the report) would
/// get that number and log lines would be written into it. Then both console writers are wrapped so a closed
/// or full stream never throws at the game.
/// </summary>
public static partial class StandardStreams
{
    private const int EBadF = 9;
    private const int FGetFd = 1;
    private const int ORdWr = 2;

    public static void Protect()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            FillClosedDescriptors();
        }

        Console.SetOut(TextWriter.Synchronized(new GuardedWriter(Console.Out)));
        Console.SetError(TextWriter.Synchronized(new GuardedWriter(Console.Error)));
    }

    private static void FillClosedDescriptors()
    {
        try
        {
            for (var fd = 0; fd <= 2; fd++)
            {
                if (fcntl(fd, FGetFd, 0) == -1 && Marshal.GetLastPInvokeError() == EBadF)
                {
                    // open takes the lowest free number: this one, as the lower ones are open by now.
                    _ = open("/dev/null", ORdWr, 0);
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to ask: the writers' guard still keeps the game running.
        }
    }

    [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static extern int fcntl(int fd, int command, int argument);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
}
