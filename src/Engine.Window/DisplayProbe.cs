using System.Diagnostics;
using System.Reflection;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Tells whether a window can be opened, without risking the process: raylib's window set-up ends the process
/// with a segfault when there is no display, no GLX or no OpenGL driver. On X11 the check connects to the X
/// server and asks it and the driver for a context like the window's (<see cref="GlxContextCheck"/>); elsewhere,
/// where no such question can be asked safely, it opens a hidden 16 x 16 window in a child copy of this
/// executable (started with the single argument <see cref="ChildArgument"/>, which the executable's Main must
/// answer with <see cref="RunChild"/> first thing).
/// </summary>
public static class DisplayProbe
{
    public const string ChildArgument = "--probe-display";

    private static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(20);

    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why not, in a few words.</summary>
    public static bool IsUsable(out string reason)
    {
        var refused = Start().GetAwaiter().GetResult();
        reason = refused ?? string.Empty;
        return refused is null;
    }

    /// <summary>
    /// The same check with an explicit command for the child (tests and tools whose entry point is not the
    /// executable's own Main); the command must open the probe window the way <see cref="RunChild"/> does.
    /// </summary>
    public static bool IsUsable(string childFileName, IReadOnlyList<string> childArguments, out string reason)
    {
        if (!HasDisplayServer(out reason))
        {
            return false;
        }

        return RunProbeChild(childFileName, childArguments, out reason);
    }

    /// <summary>
    /// The same check, started rather than waited for: the quick part (a display server to talk to) answers at
    /// once, the child runs on a worker thread while the caller sets up its scene. The task's result is null when
    /// a window can be opened, otherwise why not.
    /// </summary>
    public static Task<string?> Start()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            return StartDirectCheck();
        }

        if (!TryGetChildCommand(out var fileName, out var arguments, out var reason))
        {
            return Task.FromResult<string?>(reason);
        }

        if (!HasDisplayServer(out reason))
        {
            return Task.FromResult<string?>(reason);
        }

        var child = StartProbeChild(fileName, arguments, out reason);
        return child is null
            ? Task.FromResult<string?>(reason)
            : Task.Run(() => WaitForProbeChild(child, out var childReason) ? null : childReason);
    }

    /// <summary>
    /// On X11 everything that would end the process in the window's set-up can be asked without opening a window
    /// (<see cref="GlxContextCheck"/>), on a thread of its own: 40-120 ms, where the child took 0.2-0.45 s (a
    /// second runtime starting and opening a window of its own) and its answer held up the window's opening.
    /// </summary>
    private static Task<string?> StartDirectCheck()
    {
        if (!HasDisplayServer(out var reason))
        {
            return Task.FromResult<string?>(reason);
        }

        var answer = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var displayName = Environment.GetEnvironmentVariable("DISPLAY") ?? string.Empty;

        // A thread of its own starts at once; the pool's first workers may take longer to come up at the start.
        new Thread(() =>
        {
            try
            {
                answer.SetResult(GlxContextCheck.CanMakeContext(displayName, out var refused) ? null : refused);
            }
            catch (Exception e)
            {
                answer.SetException(e);
            }
        })
        { IsBackground = true, Name = "display check" }.Start();
        return answer.Task;
    }

    /// <summary>DISPLAY set and its X server answering; what needs no child and takes a few milliseconds.</summary>
    private static bool HasDisplayServer(out string reason)
    {
        reason = string.Empty;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                reason = "DISPLAY is not set";
                return false;
            }

            if (!X11Display.TryConnect(out reason))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The child's side: opens a hidden window, draws one frame, closes it. Exit code 0 means usable.</summary>
    public static int RunChild()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(16, 16, "probe");
        if (!Raylib.IsWindowReady())
        {
            return 1;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>How to start this executable again: the apphost directly, or the dotnet host with the entry assembly.</summary>
    private static bool TryGetChildCommand(out string fileName, out string[] arguments, out string reason)
    {
        fileName = Environment.ProcessPath ?? string.Empty;
        arguments = [ChildArgument];
        reason = string.Empty;
        if (fileName.Length == 0)
        {
            reason = "the path of this executable is unknown";
            return false;
        }

        var host = Path.GetFileNameWithoutExtension(fileName);
        if (string.Equals(host, "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            // From the base folder, not Assembly.Location: that is empty in a single-file build.
            var name = Assembly.GetEntryAssembly()?.GetName().Name;
            if (string.IsNullOrEmpty(name))
            {
                reason = "the entry assembly's path is unknown";
                return false;
            }

            arguments = [Path.Combine(AppContext.BaseDirectory, name + ".dll"), ChildArgument];
        }

        return true;
    }

    private static bool RunProbeChild(string fileName, IReadOnlyList<string> arguments, out string reason)
    {
        var child = StartProbeChild(fileName, arguments, out reason);
        return child is not null && WaitForProbeChild(child, out reason);
    }

    /// <summary>
    /// Starts the child on this thread: the start waits for its answer more than for anything else, so it should
    /// not first wait for a worker thread (the pool's first ones come up slowly while a process starts).
    /// </summary>
    private static Process? StartProbeChild(string fileName, IReadOnlyList<string> arguments, out string reason)
    {
        var info = new ProcessStartInfo(fileName)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        // The test window takes no text: an empty compose table spares the child parsing the locale's (half a
        // megabyte read a character at a time, a fifth of its run).
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            info.Environment[ComposeTable.Variable] = ComposeTable.EmptyTable;
        }

        // A run this short gains nothing from re-compiling its hot code, which the game asks for at once: the
        // runtime's usual wait before counting calls keeps the child from compiling for nothing beside the parent.
        info.Environment["DOTNET_TC_CallCountingDelayMs"] = "100";

        try
        {
            var child = Process.Start(info);
            reason = child is null ? "the display check could not start" : string.Empty;
            return child;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            reason = $"the display check could not start: {e.Message}";
            return null;
        }
    }

    private static bool WaitForProbeChild(Process started, out string reason)
    {
        try
        {
            using var child = started;

            // Drain both pipes so a chatty driver cannot block the child on a full pipe.
            var output = child.StandardOutput.ReadToEndAsync();
            var errors = child.StandardError.ReadToEndAsync();
            child.StandardInput.Close();
            if (!child.WaitForExit(ChildTimeout))
            {
                child.Kill(entireProcessTree: true);
                reason = "opening a test window did not finish in time";
                return false;
            }

            child.WaitForExit();
            _ = output.Result;
            _ = errors.Result;
            if (child.ExitCode == 0)
            {
                reason = string.Empty;
                return true;
            }

            reason = child.ExitCode >= 128 || child.ExitCode < 0
                ? $"opening a test window crashed (exit code {child.ExitCode}): no usable OpenGL"
                : $"opening a test window failed (exit code {child.ExitCode})";
            return false;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            reason = $"the display check could not start: {e.Message}";
            return false;
        }
    }
}
