namespace App.Io;

/// <summary>
/// Makes stdin, stdout and stderr safe before anything else runs. A descriptor the shell closed (<c>&gt;&amp;-</c>)
/// is first filled with /dev/null: otherwise the next file the game opens (the preferences, the report) would
/// get that number and log lines would be written into it. Then both console writers are wrapped so a closed
/// or full stream never throws at the game.
/// </summary>
public static class StandardStreams
{
    public static void Protect()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            FillClosedDescriptors();
        }

        Console.SetOut(TextWriter.Synchronized(new GuardedWriter(Console.Out)));
        Console.SetError(TextWriter.Synchronized(new GuardedWriter(Console.Error)));
    }

    private static void FillClosedDescriptors()
    {
        try
        {
            for (var fd = 0; fd <= 2; fd++)
            {
                if (Native.PosixDescriptors.IsClosed(fd))
                {
                    // open takes the lowest free number: this one, as the lower ones are open by now.
                    Native.PosixDescriptors.OpenDevNull();
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to ask: the writers' guard still keeps the game running.
        }
    }
}
