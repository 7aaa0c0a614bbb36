namespace WindowBench;

/// <summary>
/// The CPU time of a software OpenGL's own threads in this process (Mesa's llvmpipe names its pixel shading
/// threads "llvmpipe-N"), read from /proc: the share of a frame that a graphics card would take off the CPU.
/// Zero where /proc is not there or the renderer runs no such threads.
/// </summary>
internal static class RendererThreads
{
    // /proc counts in clock ticks of 1/100 s on every Linux build this runs on (USER_HZ).
    private const double TicksPerSecond = 100.0;

    public static TimeSpan CpuTime()
    {
        var ticks = 0L;
        if (!Directory.Exists("/proc/self/task"))
        {
            return TimeSpan.Zero;
        }

        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal))
                {
                    continue;
                }

                // The name in brackets may hold spaces: the fields are counted from after its closing bracket.
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += long.Parse(fields[11]) + long.Parse(fields[12]);
            }
            catch (IOException)
            {
                // The thread ended between the listing and the read.
            }
        }

        return TimeSpan.FromSeconds(ticks / TicksPerSecond);
    }
}
