using System.Runtime.InteropServices;

namespace Engine.Window;

/// <summary>
/// Hears the X server connection break (the server gone, the window killed with xkill or xdotool windowkill).
/// libX11 then calls its I/O error handler, whose default prints "X connection broken" and ends the process at
/// once, skipping everything the game does at exit. The handler installed here runs
/// <see cref="Install"/>'s callback first. libX11 ends the process when the handler returns, so the callback is
/// the last chance: it should finish the run (quit hooks, report) and exit with its own code.
/// <para>
/// The handler is process-wide in libX11, and it runs inside a native call on the game thread: the callback must
/// not throw. On systems without libX11 nothing is installed.
/// </para>
/// </summary>
public static unsafe class X11ConnectionWatch
{
    private static readonly string[] LibraryNames = ["libX11.so.6", "libX11.so"];
    private static Action? onLost;
    private static int fired;

    /// <summary>Sets the handler; true when libX11 is present and took it.</summary>
    public static bool Install(Action connectionLost)
    {
        ArgumentNullException.ThrowIfNull(connectionLost);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return false;
        }

        nint library = 0;
        foreach (var name in LibraryNames)
        {
            if (NativeLibrary.TryLoad(name, out library))
            {
                break;
            }
        }

        if (library == 0 || !NativeLibrary.TryGetExport(library, "XSetIOErrorHandler", out var setHandler))
        {
            return false;
        }

        onLost = connectionLost;
        _ = ((delegate* unmanaged<delegate* unmanaged<nint, int>, nint>)setHandler)(&OnIoError);
        return true;
    }

    [UnmanagedCallersOnly]
    private static int OnIoError(nint display)
    {
        // libX11 may report the same broken connection again from inside the callback's own cleanup.
        if (Interlocked.Exchange(ref fired, 1) == 0)
        {
            try
            {
                onLost?.Invoke();
            }
            catch (Exception)
            {
                // Nothing may unwind into native code; libX11 ends the process next.
            }
        }

        return 0;
    }
}
