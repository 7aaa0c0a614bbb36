using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Window.Native;

/// <summary>
/// Sends raylib's own messages (its trace log) into a <see cref="Log"/>, so they reach stderr and the log file with
/// the game's lines instead of stdout, which raylib writes to by default and which belongs to the program's output
/// (a settings list, a help text). The callback is process-wide, as raylib's is; the last log given wins.
/// </summary>
public static unsafe partial class RaylibTraceLog
{
    private const int MaxMessageBytes = 1024;
    private static Log? target;
    private static bool installed;

    public static void Install(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        target = log;
        if (!installed)
        {
            Raylib.SetTraceLogCallback(&OnMessage);
            installed = true;
        }
    }

    /// <summary>One message as raylib gives it: a printf format and its arguments, which C formats here.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* arguments)
    {
        try
        {
            var text = Format(format, arguments);
            var log = target;
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error or TraceLogLevel.Fatal:
                    log?.Error($"raylib: {text}");
                    break;
                case TraceLogLevel.Warning:
                    log?.Warning($"raylib: {text}");
                    break;
                case TraceLogLevel.Info:
                    log?.Info($"raylib: {text}");
                    break;
                default:
                    // Debug and trace messages stay out of the log even when raylib's level lets them through.
                    break;
            }
        }
        catch (Exception e)
        {
            // Nothing may unwind into raylib's C frames.
            System.Diagnostics.Debug.WriteLine(e);
        }
    }

    private static string Format(sbyte* format, sbyte* arguments)
    {
        var buffer = stackalloc byte[MaxMessageBytes];
        int written;
        try
        {
            written = OperatingSystem.IsWindows()
                ? WindowsFormat(buffer, MaxMessageBytes - 1, format, arguments)
                : UnixFormat(buffer, MaxMessageBytes, format, arguments);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to format with: the format alone still says what happened.
            return Marshal.PtrToStringUTF8((IntPtr)format) ?? string.Empty;
        }

        // A message cut at the buffer's end (Windows then answers -1 and leaves it unterminated) is still kept.
        buffer[MaxMessageBytes - 1] = 0;
        return written < 0 && buffer[0] == 0
            ? Marshal.PtrToStringUTF8((IntPtr)format) ?? string.Empty
            : Marshal.PtrToStringUTF8((IntPtr)buffer) ?? string.Empty;
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int UnixFormat(byte* buffer, nuint size, sbyte* format, sbyte* arguments);

    [LibraryImport("msvcrt", EntryPoint = "_vsnprintf")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* arguments);
}
