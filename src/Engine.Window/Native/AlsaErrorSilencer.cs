using System.Runtime.InteropServices;

namespace Engine.Window.Audio;

/// <summary>
/// On Linux the sound library (ALSA's libasound, which raylib's audio backend loads) prints its own error lines
/// to stderr while it looks for a device, a dozen on a machine without a sound card. The game says it in one
/// line of its own, so the library's handler is replaced by one that prints nothing. Nothing happens where the
/// library is missing.
/// </summary>
internal static unsafe partial class AlsaErrorSilencer
{
    private static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        installed = true;
        try
        {
            // The handler is variadic in C; one that reads none of its arguments is safe to call that way.
            _ = snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing prints its lines either.
        }
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
