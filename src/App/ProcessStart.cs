using System.Diagnostics;
using System.Globalization;

namespace App;

/// <summary>
/// When this process started, as a <see cref="Stopwatch"/> timestamp, so the run report can tell how long the
/// start took up to the first frame, runtime start-up included. On Linux the kernel's start time of the process
/// (in clock ticks since boot, 10 ms) is set against the monotonic clock that Stopwatch reads; elsewhere, or when
/// that cannot be read, the time <see cref="Program.Main"/> was entered stands in.
/// </summary>
public static class ProcessStart
{
    private const double ClockTicksPerSecond = 100.0;

    public static long MainEntered { get; private set; }

    /// <summary>Called first thing in Main.</summary>
    public static void MarkMain() => MainEntered = Stopwatch.GetTimestamp();

    public static long Timestamp()
    {
        if (OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000 && KernelStartTicks() is { } ticks)
        {
            var start = (long)(ticks / ClockTicksPerSecond * Stopwatch.Frequency);
            if (start > 0 && start <= Stopwatch.GetTimestamp())
            {
                return start;
            }
        }

        return MainEntered;
    }

    /// <summary>Field 22 of /proc/self/stat; the command name (field 2) may hold spaces and parentheses.</summary>
    private static long? KernelStartTicks()
    {
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            var close = stat.LastIndexOf(')');
            if (close < 0)
            {
                return null;
            }

            var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);

            // fields[0] is field 3 (the state), so field 22 is fields[19].
            return fields.Length > 19 && long.TryParse(fields[19], NumberStyles.None, CultureInfo.InvariantCulture, out var t) ? t : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
