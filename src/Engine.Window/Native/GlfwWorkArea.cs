using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Window.Native;

/// <summary>
/// The part of the monitor that windows may use (the screen less panels and docks) and the size of the window's
/// frame (title bar and borders), from the library's built-in GLFW, which it does not export: its functions are
/// found by name in the library's symbol table, as for <see cref="MouseButtonEdges"/>. Where that fails the
/// caller gets false and falls back to the whole monitor.
/// </summary>
internal static unsafe class GlfwWorkArea
{
    /// <summary>The work area of the monitor the window is on, in screen pixels.</summary>
    public static bool TryGet(out int x, out int y, out int width, out int height)
    {
        x = y = width = height = 0;
        if (!TryResolve(out var functions))
        {
            return false;
        }

        var getMonitors = (delegate* unmanaged[Cdecl]<int*, nint*>)functions[0];
        var getWorkarea = (delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)functions[1];
        int count;
        var monitors = getMonitors(&count);
        var index = Raylib.GetCurrentMonitor();
        if (monitors is null || count <= 0)
        {
            return false;
        }

        var monitor = monitors[index >= 0 && index < count ? index : 0];
        int ax, ay, aw, ah;
        getWorkarea(monitor, &ax, &ay, &aw, &ah);
        (x, y, width, height) = (ax, ay, aw, ah);
        return aw > 0 && ah > 0;
    }

    /// <summary>The frame around the window's client area: left, top (the title bar), right, bottom.</summary>
    public static bool TryGetFrame(out int left, out int top, out int right, out int bottom)
    {
        left = top = right = bottom = 0;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0 || !TryResolve(out var functions))
        {
            return false;
        }

        var getFrame = (delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)functions[2];
        int l, t, r, b;
        getFrame(window, &l, &t, &r, &b);
        (left, top, right, bottom) = (l, t, r, b);
        return true;
    }

    private static bool TryResolve(out nint[] functions)
    {
        functions = [];
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, "GetWindowHandle", out var anchor)
                || !MouseButtonEdges.TryGetLibraryPath(anchor, out var path)
                || !ElfSymbols.TryFind(path, ["GetWindowHandle", "glfwGetMonitors", "glfwGetMonitorWorkarea", "glfwGetWindowFrameSize"], out var offsets))
            {
                return false;
            }

            var bias = anchor - (nint)offsets[0];
            functions = [bias + (nint)offsets[1], bias + (nint)offsets[2], bias + (nint)offsets[3]];
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or IOException)
        {
            return false;
        }
    }
}
