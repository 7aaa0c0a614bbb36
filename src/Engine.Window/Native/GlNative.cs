using System.Runtime.InteropServices;

namespace Engine.Window.Rendering;

/// <summary>
/// The few OpenGL 1.x calls raylib's rlgl does not offer (point drawing and shader-set point sizes), taken from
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

    private static readonly delegate* unmanaged<uint, void> Enable;
    private static readonly delegate* unmanaged<uint, void> Disable;
    private static readonly delegate* unmanaged<uint, int, int, void> DrawArrays;
    private static readonly delegate* unmanaged<uint, float*, void> GetFloatv;

    static GlNative()
    {
        foreach (var name in LibraryNames())
        {
            if (NativeLibrary.TryLoad(name, out var library)
                && NativeLibrary.TryGetExport(library, "glEnable", out var enable)
                && NativeLibrary.TryGetExport(library, "glDisable", out var disable)
                && NativeLibrary.TryGetExport(library, "glDrawArrays", out var drawArrays)
                && NativeLibrary.TryGetExport(library, "glGetFloatv", out var getFloatv))
            {
                Enable = (delegate* unmanaged<uint, void>)enable;
                Disable = (delegate* unmanaged<uint, void>)disable;
                DrawArrays = (delegate* unmanaged<uint, int, int, void>)drawArrays;
                GetFloatv = (delegate* unmanaged<uint, float*, void>)getFloatv;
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
