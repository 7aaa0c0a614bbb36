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
public static unsafe partial class X11ConnectionWatch
{
    // XErrorEvent on LP64: int type, Display*, XID resourceid, unsigned long serial, then the error code byte.
    private const int ErrorCodeOffset = 32;

    private static Action? onLost;
    private static Action<int>? onError;
    private static int fired;

    /// <summary>
    /// Sets the handlers; true when libX11 is present and took them. <paramref name="protocolError"/> hears an X
    /// protocol error (its error code), such as the BadDrawable or BadWindow that follow when another client
    /// destroys the game's window (xdotool windowclose): libX11's default handler prints the error and ends the
    /// process, skipping the quit hooks and the report, so the callback should end the run itself. Errors that
    /// GLFW expects catches its own handler, which it puts in place around those calls.
    /// </summary>
    public static bool Install(Action connectionLost, Action<int>? protocolError = null)
    {
        ArgumentNullException.ThrowIfNull(connectionLost);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return false;
        }

        try
        {
            onLost = connectionLost;
            _ = XSetIOErrorHandler(&OnIoError);
            if (protocolError is not null)
            {
                onError = protocolError;
                _ = XSetErrorHandler(&OnProtocolError);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }

        return true;
    }

    [UnmanagedCallersOnly]
    private static int OnProtocolError(nint display, nint errorEvent)
    {
        if (Interlocked.Exchange(ref fired, 1) == 0)
        {
            try
            {
                onError?.Invoke(errorEvent == 0 ? 0 : *(byte*)(errorEvent + ErrorCodeOffset));
            }
            catch (Exception)
            {
                // Nothing may unwind into native code.
            }
        }

        return 0;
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

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged<nint, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
}
