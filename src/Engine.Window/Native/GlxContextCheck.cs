using System.Runtime.InteropServices;

namespace Engine.Window;

/// <summary>
/// Asks the X server and the OpenGL driver, in this process, for what the window will need: the GLX extension, a
/// frame-buffer configuration like the window's and an OpenGL 3.3 core context (raylib's), created and destroyed
/// again on a connection of its own. raylib's window set-up ends the process when any of these is missing; these
/// calls only answer no, so the check needs no child process on X11. A driver that crashes while making a
/// context would take this process with it, as it would at the window's own set-up. The connection it opens is
/// kept (see <see cref="checkedDisplay"/>).
/// <para>
/// X protocol errors during the check (a context version the driver refuses) are caught by a handler of its own,
/// put in place only for the check: libX11's default one ends the process.
/// </para>
/// </summary>
internal static unsafe partial class GlxContextCheck
{
    private const string X11 = "libX11.so.6";

    // GLX tokens (GL/glx.h, GL/glxext.h).
    private const int GlxDrawableType = 0x8010;
    private const int GlxRenderType = 0x8011;
    private const int GlxWindowBit = 0x1;
    private const int GlxRgbaBit = 0x1;
    private const int GlxRgbaType = 0x8014;
    private const int GlxDoubleBuffer = 5;
    private const int GlxRedSize = 8;
    private const int GlxGreenSize = 9;
    private const int GlxBlueSize = 10;
    private const int GlxDepthSize = 12;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;

    /// <summary>The libraries GLFW itself looks for, in its order.</summary>
    private static readonly string[] GlLibraries = ["libGLX.so.0", "libGL.so.1", "libGL.so"];

    private static int xErrors;

    /// <summary>
    /// The check's connection stays open for the rest of the process. Closing it tears down the driver's state for
    /// that connection (Mesa's screen and its rasterizer threads) just as the window sets up its own, and 3 of 54
    /// windowed starts then ended in a segfault (none in 70 with the connection kept).
    /// </summary>
    private static nint checkedDisplay;

    /// <summary>True when a window with an OpenGL 3.3 context can be opened on <paramref name="displayName"/>.</summary>
    public static bool CanMakeContext(string displayName, out string reason)
    {
        var display = X11Display.Open(displayName, out reason);
        if (display == 0)
        {
            return false;
        }

        var previous = XSetErrorHandler(&OnXError);
        try
        {
            Volatile.Write(ref xErrors, 0);
            return Check(display, out reason);
        }
        finally
        {
            // Errors still on their way are answered before the old handler returns.
            _ = XSync(display, 0);
            _ = XSetErrorHandler((delegate* unmanaged<nint, nint, int>)previous);
            checkedDisplay = display;
        }
    }

    private static bool Check(nint display, out string reason)
    {
        if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
        {
            reason = "the X server has no GLX (no OpenGL for its windows)";
            return false;
        }

        var library = LoadGl();
        if (library == 0)
        {
            reason = "the OpenGL library (libGL.so.1) is not installed";
            return false;
        }

        if (!NativeLibrary.TryGetExport(library, "glXQueryVersion", out var queryVersion)
            || !NativeLibrary.TryGetExport(library, "glXChooseFBConfig", out var chooseConfig)
            || !NativeLibrary.TryGetExport(library, "glXDestroyContext", out var destroyContext)
            || !NativeLibrary.TryGetExport(library, "glXGetProcAddressARB", out var getProcAddress)
            || !NativeLibrary.TryGetExport(library, "glXQueryExtensionsString", out var queryExtensions))
        {
            reason = "the OpenGL library lacks the GLX functions a window needs";
            return false;
        }

        int major, minor;
        if (((delegate* unmanaged<nint, int*, int*, int>)queryVersion)(display, &major, &minor) == 0 || (major, minor) is ( < 1, _) or (1, < 3))
        {
            reason = "the X server's GLX is older than 1.3";
            return false;
        }

        // The window asks for an OpenGL 3.3 core context, which only these extensions can make.
        var extensions = Marshal.PtrToStringUTF8(((delegate* unmanaged<nint, int, nint>)queryExtensions)(display, XDefaultScreen(display))) ?? string.Empty;
        if (!HasExtension(extensions, "GLX_ARB_create_context") || !HasExtension(extensions, "GLX_ARB_create_context_profile"))
        {
            reason = "the OpenGL driver cannot make an OpenGL 3.3 context";
            return false;
        }

        // What GLFW asks for the window (8-bit colour, double-buffered, a depth buffer).
        int* want = stackalloc int[]
        {
            GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1,
            GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, GlxDepthSize, 24, 0,
        };
        int count;
        var configs = ((delegate* unmanaged<nint, int, int*, int*, nint*>)chooseConfig)(display, XDefaultScreen(display), want, &count);
        if (configs is null || count == 0 || Volatile.Read(ref xErrors) != 0)
        {
            if (configs is not null)
            {
                _ = XFree(configs);
            }

            reason = "the display offers no OpenGL frame buffer for a window";
            return false;
        }

        try
        {
            var createName = "glXCreateContextAttribsARB"u8;
            nint createContext;
            fixed (byte* name = createName)
            {
                createContext = ((delegate* unmanaged<byte*, nint>)getProcAddress)(name);
            }

            if (createContext == 0)
            {
                reason = "the OpenGL driver cannot make an OpenGL 3.3 context";
                return false;
            }

            int* attributes = stackalloc int[]
            {
                GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
            };
            var context = ((delegate* unmanaged<nint, nint, nint, int, int*, nint>)createContext)(display, configs[0], 0, 1, attributes);
            _ = XSync(display, 0);
            if (context == 0 || Volatile.Read(ref xErrors) != 0)
            {
                if (context != 0)
                {
                    ((delegate* unmanaged<nint, nint, void>)destroyContext)(display, context);
                }

                reason = "the OpenGL driver could not make an OpenGL 3.3 context (no usable OpenGL)";
                return false;
            }

            ((delegate* unmanaged<nint, nint, void>)destroyContext)(display, context);
            reason = string.Empty;
            return true;
        }
        finally
        {
            _ = XFree(configs);
        }
    }

    private static bool HasExtension(string extensions, string name) =>
        extensions.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(name, StringComparer.Ordinal);

    private static nint LoadGl()
    {
        foreach (var name in GlLibraries)
        {
            if (NativeLibrary.TryLoad(name, out var handle))
            {
                return handle;
            }
        }

        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnXError(nint display, nint errorEvent)
    {
        Interlocked.Increment(ref xErrors);
        return 0;
    }

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial int XFree(void* data);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
}
