using System.Runtime.InteropServices;

namespace Engine.Window;

/// <summary>
/// Opens and closes a connection to the X server named by DISPLAY through libX11, loaded at run time: the
/// cheap first check before anything that would crash the process without a display.
/// </summary>
internal static unsafe class X11Display
{
    private static readonly string[] LibraryNames = ["libX11.so.6", "libX11.so"];

    /// <summary>True when the X server answers; otherwise <paramref name="reason"/> says what is missing.</summary>
    public static bool TryConnect(out string reason)
    {
        nint library = 0;
        foreach (var name in LibraryNames)
        {
            if (NativeLibrary.TryLoad(name, out library))
            {
                break;
            }
        }

        if (library == 0)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }

        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
        {
            reason = "libX11 lacks XOpenDisplay";
            return false;
        }

        // The name is passed rather than left to libX11, so the check sees the same DISPLAY as the child probe
        // (which gets this process's environment as .NET sees it).
        var displayName = Environment.GetEnvironmentVariable("DISPLAY") ?? string.Empty;
        var bytes = System.Text.Encoding.UTF8.GetBytes(displayName + "\0");
        nint display;
        fixed (byte* p = bytes)
        {
            display = ((delegate* unmanaged<byte*, nint>)open)(p);
        }

        if (display == 0)
        {
            reason = $"cannot connect to the X server at DISPLAY={displayName}";
            return false;
        }

        _ = ((delegate* unmanaged<nint, int>)close)(display);
        reason = string.Empty;
        return true;
    }
}
