using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using App.Io;
using Engine.Window;

namespace App;

/// <summary>
/// The entry point. It touches only this assembly and the runtime until the install check has passed, so a
/// missing or damaged file of the game is reported in one line (exit 1) rather than as a crash.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        ProcessStart.MarkMain();
        WindowsConsole.AttachToParent();
        StandardStreams.Protect();

        // The display check runs this executable again with this one argument: answer it before anything else.
        // It needs only the window's assemblies, and its parent has checked the rest (the check starts after that).
        if (args is [DisplayProbe.ChildArgument])
        {
            return RunDisplayProbe();
        }

        var problem = InstallCheck.FindProblem();
        if (problem is not null)
        {
            Console.Error.WriteLine($"{AppRunner.AppName}: {problem}");
            return 1;
        }

        // Broken code in a game file that loaded shows only when it first runs, perhaps on a worker thread, where the
        // runtime would abort with a trace: say which file in one line instead.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex && InstallCheck.DescribeDamage(ex) is { } damage)
            {
                Console.Error.WriteLine($"{AppRunner.AppName}: {damage}");
                Environment.Exit(1);
            }
        };

        try
        {
            return Run(args);
        }
        catch (BrokenInstallException e)
        {
            Console.Error.WriteLine($"{AppRunner.AppName}: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is FileNotFoundException { FileName: { } } or FileLoadException or BadImageFormatException)
        {
            // A file that loaded but is damaged inside shows only when its code is first used.
            var name = (e as FileNotFoundException)?.FileName ?? (e as FileLoadException)?.FileName ?? (e as BadImageFormatException)?.FileName;
            Console.Error.WriteLine($"{AppRunner.AppName}: {InstallCheck.Describe(new System.Reflection.AssemblyName(name ?? "a game assembly").Name ?? "a game assembly", e)}");
            return 1;
        }
    }

    /// <summary>Kept out of <see cref="Main"/>, so that Main itself needs none of the game's assemblies.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunDisplayProbe() => DisplayProbe.RunChild();

    private static PosixSignalRegistration[]? signalHandlers;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Run(string[] args)
    {
        StartupGcHold.Begin();
        var stop = new StopRequest();
        Console.CancelKeyPress += (_, e) =>
        {
            // The first Ctrl+C ends the run cleanly (quit hooks, report); a second one ends the process at once.
            if (!stop.IsRequested)
            {
                e.Cancel = true;
                stop.Request();
            }
        };

        // A terminal closing (SIGHUP) or a service manager stopping the game (SIGTERM) ends the run the same way.
        // The handlers stay for the rest of the process: a second signal that came just after the run had ended
        // (files written, the runtime shutting down) would otherwise meet the default action and turn a clean
        // exit into a kill. Kept in fields, or a collection would finalize them and unregister.
        var signals = 0;
        signalHandlers =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => OnSignal(stop, context, ref signals)),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, context => OnSignal(stop, context, ref signals)),
        ];
        Simulation.ParentLink.WatchIfChild(stop);
        var code = AppRunner.Run(args, Console.Out, Console.Error, stop);
        StartupGcHold.End();
        Simulation.ParentLink.CleanUpIfOrphaned();
        return code;
    }

    /// <summary>
    /// The first SIGTERM or SIGHUP ends the run cleanly. A second one while that shutdown runs is absorbed: service
    /// managers and closing terminals often send two, and the default action would kill the process before the
    /// report and the preferences are written. A third is taken as meant and ends the process at once.
    /// </summary>
    private static void OnSignal(StopRequest stop, PosixSignalContext context, ref int signals)
    {
        var count = Interlocked.Increment(ref signals);
        if (count <= 2)
        {
            context.Cancel = true;
            stop.Request();
        }
    }
}
