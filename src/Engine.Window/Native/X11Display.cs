using System.Runtime.InteropServices;

namespace Engine.Window;

/// <summary>
/// Opens and closes a connection to the X server named by DISPLAY through libX11, loaded at run time: the
/// cheap first check before anything that would crash the process without a display.
/// </summary>
internal static unsafe partial class X11Display
{
    public static bool TryConnect(out string reason)
    {
        // The name is passed rather than left to libX11, so the check sees the same DISPLAY as the child probe
        // (which gets this process's environment as .NET sees it).
        var display = Open(Environment.GetEnvironmentVariable("DISPLAY") ?? string.Empty, out reason);
        if (display == 0)
        {
            return false;
        }

        _ = XCloseDisplay(display);
        return true;
    }

    /// <summary>A connection to the X server <paramref name="displayName"/>, or 0 with why not in a few words.</summary>
    public static nint Open(string displayName, out string reason)
    {
        nint display;
        try
        {
            display = XOpenDisplay(displayName);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return 0;
        }

        reason = display == 0 ? $"cannot connect to the X server at DISPLAY={displayName}" : string.Empty;
        return display;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
