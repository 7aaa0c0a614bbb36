using System.Runtime.InteropServices;

namespace Engine.Window.Rendering;

/// <summary>
/// The few OpenGL 1.x calls raylib's rlgl does not offer (point drawing, shader-set point sizes, flushing the
/// commands given so far and the renderer's name), taken from
/// the system's OpenGL library, which the window's context already uses. <see cref="Available"/> is false where
/// they cannot be found; drawing then keeps to what rlgl offers.
/// </summary>
internal static unsafe class GlNative
{
    /// <summary>GL_FLOAT, the component type of every vertex attribute the batches describe.</summary>
    public const int GlFloat = 0x1406;

    private const uint GlPoints = 0x0000;
    private const uint GlProgramPointSize = 0x8642;
    private const uint GlAliasedPointSizeRange = 0x846E;
    private const uint GlRenderer = 0x1F01;

    private static readonly delegate* unmanaged<uint, void> Enable;
    private static readonly delegate* unmanaged<uint, void> Disable;
    private static readonly delegate* unmanaged<uint, int, int, void> DrawArrays;
    private static readonly delegate* unmanaged<uint, float*, void> GetFloatv;
    private static readonly delegate* unmanaged<void> FlushCommands;
    private static readonly delegate* unmanaged<uint, byte*> GetString;

    static GlNative()
    {
        foreach (var name in LibraryNames())
        {
            if (NativeLibrary.TryLoad(name, out var library)
                && NativeLibrary.TryGetExport(library, "glEnable", out var enable)
                && NativeLibrary.TryGetExport(library, "glDisable", out var disable)
                && NativeLibrary.TryGetExport(library, "glDrawArrays", out var drawArrays)
                && NativeLibrary.TryGetExport(library, "glGetFloatv", out var getFloatv)
                && NativeLibrary.TryGetExport(library, "glFlush", out var flush)
                && NativeLibrary.TryGetExport(library, "glGetString", out var getString))
            {
                Enable = (delegate* unmanaged<uint, void>)enable;
                Disable = (delegate* unmanaged<uint, void>)disable;
                DrawArrays = (delegate* unmanaged<uint, int, int, void>)drawArrays;
                GetFloatv = (delegate* unmanaged<uint, float*, void>)getFloatv;
                FlushCommands = (delegate* unmanaged<void>)flush;
                GetString = (delegate* unmanaged<uint, byte*>)getString;
                Available = true;
                return;
            }
        }
    }

    public static bool Available { get; }

    /// <summary>
    /// Lets vertex shaders set the point size (off by default in a core profile). Only for the points' own draw:
    /// shaders that do not set a size would draw points of undefined size while it is on.
    /// </summary>
    public static void EnableShaderPointSize() => Enable(GlProgramPointSize);

    public static void DisableShaderPointSize() => Disable(GlProgramPointSize);

    /// <summary>The largest point size the driver draws, in pixels.</summary>
    public static float MaxPointSize()
    {
        var range = stackalloc float[2];
        GetFloatv(GlAliasedPointSizeRange, range);
        return range[1];
    }

    /// <summary>
    /// Hands the commands given so far to the driver without waiting for them: a software renderer starts
    /// shading the frame's pixels on its own threads while this one goes on.
    /// </summary>
    public static void Flush() => FlushCommands();

    /// <summary>The renderer's name as the driver gives it (e.g. "llvmpipe (LLVM 15.0.6, 256 bits)"), empty when unknown.</summary>
    public static string RendererName()
    {
        var name = GetString(GlRenderer);
        return name is null ? string.Empty : Marshal.PtrToStringUTF8((nint)name) ?? string.Empty;
    }

    /// <summary>
    /// Whether the renderer is one of Mesa's software rasterisers, which shade pixels on the CPU and make the
    /// buffer swap wait until they are done (a graphics card queues the frame and returns at once).
    /// </summary>
    public static bool IsSoftwareRenderer(string rendererName) =>
        rendererName.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || rendererName.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || rendererName.Contains("software rasterizer", StringComparison.OrdinalIgnoreCase);

    /// <summary>Draws <paramref name="count"/> points from the bound vertex array.</summary>
    public static void DrawPoints(int count) => DrawArrays(GlPoints, 0, count);

    private static string[] LibraryNames()
    {
        if (OperatingSystem.IsWindows())
        {
            return ["opengl32.dll"];
        }

        if (OperatingSystem.IsMacOS())
        {
            return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        }

        return ["libGL.so.1", "libGL.so"];
    }
}
