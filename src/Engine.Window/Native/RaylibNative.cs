using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Finds raylib's native library the way the first raylib call would. Without it the window cannot even be
/// tried, and the display check would only see its child crash and blame the display.
/// </summary>
public static class RaylibNative
{
    /// <summary>The library's file name on this system, for messages.</summary>
    public static string FileName =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    /// <summary>True when the native library loads; otherwise <paramref name="problem"/> says why.</summary>
    public static bool TryLoad(out string problem)
    {
        try
        {
            if (NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out _))
            {
                problem = string.Empty;
                return true;
            }

            problem = $"the native raylib library ({FileName}) is missing or cannot be loaded";
            return false;
        }
        catch (Exception e) when (e is BadImageFormatException or ArgumentException)
        {
            problem = $"the native raylib library ({FileName}) is damaged";
            return false;
        }
    }
}
