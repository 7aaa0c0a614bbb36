using System.Runtime.InteropServices;

namespace Engine.Window;

/// <summary>
/// The window reads keys, never typed text, so the X input method's compose table (dead keys, compose sequences)
/// does nothing for it; yet opening the window parses the locale's table, half a megabyte read a character at a
/// time, some 20-30 ms of the start. Naming an empty table skips that, unless the player has named one of their own.
/// </summary>
internal static partial class ComposeTable
{
    /// <summary>The variable libX11 reads the compose table's path from.</summary>
    public const string Variable = "XCOMPOSEFILE";

    public const string EmptyTable = "/dev/null";

    /// <summary>Call before the window opens. Only where X11 is the window system; elsewhere it does nothing.</summary>
    public static void SkipForTheWindow()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
        {
            return;
        }

        try
        {
            // libX11 reads the native environment, which .NET's own copy does not reach; 0: never overwrite.
            _ = SetEnv(Variable, EmptyTable, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The table is read as before: slower, not wrong.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
