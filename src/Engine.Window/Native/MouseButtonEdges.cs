using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Window.Native;

/// <summary>
/// Every press and release of the left mouse button, each with the cursor position at that moment, caught as the
/// window system delivers them. The window library only keeps the button's state once per frame, so a press and
/// a release that arrive between two frames (a quick click, a touchpad tap) cancel out and neither is seen. Here
/// the library's own GLFW mouse-button callback is wrapped: ours records the edge and then calls the library's.
/// <para>
/// GLFW is linked into the library without being exported, so its two functions are found by name in the
/// library file's symbol table and placed by the offset of an exported function. Where that is not possible
/// (another platform's build, a stripped library) <see cref="IsInstalled"/> stays false and the caller falls back
/// to the per-frame state. Process-wide because the library runs one window per process; all on its thread.
/// </para>
/// </summary>
internal static unsafe class MouseButtonEdges
{
    private const int Capacity = 16;
    private const int LeftButton = 0;
    private const int Press = 1;

    private static readonly Edge[] edges = new Edge[Capacity];
    private static int count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    private static delegate* unmanaged[Cdecl]<nint, double*, double*, void> getCursorPos;

    /// <summary>One recorded edge: pressed or released, and where, in window pixels (origin top left).</summary>
    public readonly record struct Edge(bool Pressed, Vector2 Position);

    public static bool IsInstalled { get; private set; }

    /// <summary>Wraps the open window's mouse-button callback; call once after the window is open.</summary>
    public static bool Install()
    {
        if (IsInstalled || !OperatingSystem.IsLinux())
        {
            return IsInstalled;
        }

        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, "GetWindowHandle", out var anchor)
                || !TryGetLibraryPath(anchor, out var path)
                || !ElfSymbols.TryFind(path, ["GetWindowHandle", "glfwSetMouseButtonCallback", "glfwGetCursorPos"], out var offsets))
            {
                return false;
            }

            var bias = anchor - (nint)offsets[0];
            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)offsets[1]);
            getCursorPos = (delegate* unmanaged[Cdecl]<nint, double*, double*, void>)(bias + (nint)offsets[2]);
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0)
            {
                return false;
            }

            delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnMouseButton;
            previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback(window, (nint)ours);
            count = 0;
            IsInstalled = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>Hands the edges recorded since the last call to <paramref name="sink"/>, oldest first, and forgets them.</summary>
    public static void Drain<TState>(TState state, Action<TState, Edge> sink)
    {
        for (var i = 0; i < count; i++)
        {
            sink(state, edges[i]);
        }

        count = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            double x = 0, y = 0;
            getCursorPos(window, &x, &y);
            var edge = new Edge(action == Press, new Vector2((float)x, (float)y));
            if (count < Capacity)
            {
                edges[count++] = edge;
            }
            else
            {
                edges[Capacity - 1] = edge; // a flood within one frame: keep the latest state
            }
        }

        if (previous is not null)
        {
            previous(window, button, action, mods);
        }
    }

    internal static bool TryGetLibraryPath(nint address, out string path)
    {
        path = string.Empty;
        var info = stackalloc nint[4]; // Dl_info: file name, file base, symbol name, symbol address
        foreach (var name in new[] { "libc.so.6", "libdl.so.2" })
        {
            if (!NativeLibrary.TryLoad(name, out var libc) || !NativeLibrary.TryGetExport(libc, "dladdr", out var dladdr))
            {
                continue;
            }

            if (((delegate* unmanaged[Cdecl]<nint, nint*, int>)dladdr)(address, info) != 0 && info[0] != 0)
            {
                path = Marshal.PtrToStringUTF8(info[0]) ?? string.Empty;
                return path.Length > 0;
            }
        }

        return false;
    }
}
