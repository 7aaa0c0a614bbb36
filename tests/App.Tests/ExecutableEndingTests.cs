using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// Every way the executable can end, through the built executable: signals and a vanished display still run the
/// quit hooks and write the report; closed or full console streams never crash it; a broken copy of the game
/// says which file is missing in one line.
/// </summary>
public sealed class ExecutableEndingTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_signal_ends_the_run_with_its_report(string signal)
    {
        var report = temp.File("r.json");
        var run = ExeProcess.Command(
            $"$APP --headless --scene Empty --prefs '{temp.File("p.json")}' --report '{report}' & p=$!; sleep 2; kill -{signal} $p; wait $p");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("\"frames\"", File.ReadAllText(report));
    }

    [Theory]
    [InlineData("$APP --help >&-", 0)]
    [InlineData("$APP --help >/dev/full", 0)]
    [InlineData("$APP --headless --scene Empty --frames 2 --prefs {dir}/p.json --report {dir}/r.json 2>&-", 0)]
    [InlineData("$APP --headless --scene Empty --frames 2 --prefs {dir}/p.json --report {dir}/r.json 2>/dev/full", 0)]
    [InlineData("$APP --headless --scene Nowhere --prefs {dir}/p.json 2>&-", 2)]
    public void Closed_or_full_console_streams_never_crash_the_game(string shellLine, int exitCode)
    {
        var run = ExeProcess.Command(shellLine.Replace("{dir}", temp.Path));
        Assert.Equal(exitCode, run.ExitCode);
        if (shellLine.Contains("--report", StringComparison.Ordinal))
        {
            // The log lines that had nowhere to go did not end up in the report either.
            Assert.StartsWith("{", File.ReadAllText(temp.File("r.json")));
        }
    }

    [Theory]
    [InlineData("delete", "Jitter2.dll", "the game's files are incomplete: Jitter2.dll is missing from ")]
    [InlineData("delete", "Raylib-cs.dll", "the game's files are incomplete: Raylib-cs.dll is missing from ")]
    [InlineData("truncate", "Game.dll", "the game's files are damaged: Game.dll in ")]
    [InlineData("delete", "runtimes/linux-x64/native/libraylib.so", "the native raylib library (libraylib.so) is missing or cannot be loaded")]
    public void A_broken_install_names_the_missing_file_in_one_line(string damage, string file, string message)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var copy = temp.File("game");
        CopyFolder(AppContext.BaseDirectory, copy);
        var target = Path.Combine(copy, file);
        if (damage == "delete")
        {
            File.Delete(target);
        }
        else
        {
            File.WriteAllBytes(target, File.ReadAllBytes(target)[..1000]);
        }

        // No --headless: the native library is needed only for a window, and is checked before the display.
        var run = ExeProcess.Command($"$APP --frames 1 --prefs '{temp.File("p.json")}'", copy);

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith($"BlockArena: {message}", run.Stderr);
        Assert.EndsWith("rebuild the game (dotnet build) or copy it again to restore it", run.Stderr.TrimEnd());
        Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData("the X server stops")]
    [InlineData("the window is killed")]
    [InlineData("the window is destroyed")]
    public void Losing_the_display_mid_run_still_writes_the_report(string howLost)
    {
        using var server = VirtualScreen.TryStart();
        if (server is null || !CanRun("xdotool"))
        {
            return; // no Xvfb or xdotool on this machine: the case cannot be made
        }

        var report = temp.File("r.json");
        var environment = new Dictionary<string, string> { ["DISPLAY"] = server.Display };
        var run = ExeProcess.Command($"$APP --prefs '{temp.File("p.json")}' --report '{report}'", environment: environment, whileRunning: _ =>
        {
            Assert.True(server.WaitForWindow("BlockArena"), "the game window never appeared");
            Thread.Sleep(1000); // let frames run, so the loss comes mid-run
            if (howLost == "the X server stops")
            {
                server.Dispose();
            }
            else
            {
                server.Xdotool("search", "--name", "BlockArena", howLost == "the window is killed" ? "windowkill" : "windowclose");
            }
        });

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}: {run.Stderr}");
        Assert.Contains(howLost == "the window is destroyed" ? "the window was destroyed by another program" : "the connection to the display was lost", run.Stderr);
        Assert.DoesNotContain("BadDrawable (invalid Pixmap", run.Stderr);
        Assert.DoesNotContain("X connection", run.Stderr);
        Assert.Contains("\"frames\"", File.ReadAllText(report));
    }

    private static bool CanRun(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    private static void CopyFolder(string from, string to)
    {
        foreach (var directory in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(directory.Replace(from, to + "/"));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    /// <summary>An Xvfb of this test's own, on a display number the server picks.</summary>
    private sealed class VirtualScreen : IDisposable
    {
        private readonly Process server;
        private bool stopped;

        private VirtualScreen(Process server, string display)
        {
            this.server = server;
            Display = display;
        }

        public string Display { get; }

        public static VirtualScreen? TryStart()
        {
            if (!CanRun("Xvfb"))
            {
                return null;
            }

            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(arg);
            }

            var process = Process.Start(start)!;
            _ = process.StandardError.ReadToEndAsync();
            var number = process.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(number))
            {
                process.Kill();
                process.Dispose();
                return null;
            }

            return new VirtualScreen(process, ":" + number.Trim());
        }

        public bool WaitForWindow(string name)
        {
            for (var i = 0; i < 300; i++)
            {
                if (Xdotool("search", "--name", name) == 0)
                {
                    return true;
                }

                Thread.Sleep(100);
            }

            return false;
        }

        public int Xdotool(params string[] args)
        {
            var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.Environment["DISPLAY"] = Display;
            foreach (var arg in args)
            {
                start.ArgumentList.Add(arg);
            }

            using var tool = Process.Start(start)!;
            tool.WaitForExit();
            return tool.ExitCode;
        }

        public void Dispose()
        {
            if (stopped)
            {
                return;
            }

            stopped = true;
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit();
            }

            server.Dispose();
        }
    }
}
