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
    public void ASignalEndsTheRunWithItsReport(string signal)
    {
        Assert.SkipWhen(
            ChildrenIgnore(signal),
            $"SIG{signal} is ignored by the process that runs the tests (as under nohup), and the game inherits that: the signal cannot reach it");
        var report = temp.File("r.json");
        var log = temp.File("stderr.txt");

        // The signal goes once the run has started (its first log line is out), not after a guessed delay.
        var run = ExeProcess.Command(
            $"$APP --headless --scene Empty --prefs '{temp.File("p.json")}' --report '{report}' 2>'{log}' & p=$!; " +
            $"until grep -q 'scene Empty' '{log}' || ! kill -0 $p 2>/dev/null; do sleep 0.05; done; kill -{signal} $p; wait $p");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("\"frames\"", File.ReadAllText(report));
    }

    [Theory]
    [InlineData("$APP --help >&-", 0)]
    [InlineData("$APP --help >/dev/full", 0)]
    [InlineData("$APP --headless --scene Empty --frames 2 --prefs {dir}/p.json --report {dir}/r.json 2>&-", 0)]
    [InlineData("$APP --headless --scene Empty --frames 2 --prefs {dir}/p.json --report {dir}/r.json 2>/dev/full", 0)]
    [InlineData("$APP --headless --scene Nowhere --prefs {dir}/p.json 2>&-", 2)]
    public void ClosedOrFullConsoleStreamsNeverCrashTheGame(string shellLine, int exitCode)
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
    public void ABrokenInstallNamesTheMissingFileInOneLine(string damage, string file, string message)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the damaged files are those of the Linux build");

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
    [InlineData("LevelController", "OnCreate")]
    [InlineData("GameController", "OnStartGame")]
    public void AGameFileWithBrokenCodeInsideEndsTheRunInOneLine(string type, string method)
    {
        var copy = temp.File("game");
        CopyFolder(AppContext.BaseDirectory, copy);
        BreakMethodBody(Path.Combine(copy, "Game.dll"), type, method);

        var run = ExeProcess.Command($"$APP --headless --autopilot --frames 120 --prefs '{temp.File("p.json")}' --report '{temp.File("r.json")}'", copy);

        Assert.Equal(1, run.ExitCode);
        var errors = run.Stderr.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
        Assert.Equal($"[error] the game's files are damaged: Game.dll in {copy}/ cannot be loaded; rebuild the game (dotnet build) or copy it again to restore it", Assert.Single(errors));
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    /// <summary>Overwrites a method's IL with an opcode that does not exist; the file's metadata stays intact, so it loads.</summary>
    private static void BreakMethodBody(string dll, string typeName, string methodName)
    {
        var bytes = File.ReadAllBytes(dll);
        using (var pe = new System.Reflection.PortableExecutable.PEReader(new MemoryStream(bytes)))
        {
            var metadata = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
            var method = metadata.MethodDefinitions.Select(metadata.GetMethodDefinition)
                .Single(m => metadata.GetString(m.Name) == methodName && metadata.GetString(metadata.GetTypeDefinition(m.GetDeclaringType()).Name) == typeName);
            var rva = method.RelativeVirtualAddress;
            var section = pe.PEHeaders.SectionHeaders.Single(h => rva >= h.VirtualAddress && rva < h.VirtualAddress + h.VirtualSize);
            var start = section.PointerToRawData + (rva - section.VirtualAddress);
            var header = (bytes[start] & 3) == 2 ? 1 : 12; // tiny or fat method header
            var size = System.Reflection.Metadata.PEReaderExtensions.GetMethodBody(pe, rva).Size - header;
            bytes.AsSpan(start + header, size).Fill(0xFF);
        }

        File.WriteAllBytes(dll, bytes);
    }

    [Theory]
    [InlineData("the X server stops")]
    [InlineData("the window is killed")]
    [InlineData("the window is destroyed")]
    public void LosingTheDisplayMidRunStillWritesTheReport(string howLost)
    {
        using var server = VirtualScreen.TryStart();
        Assert.SkipWhen(server is null, "Xvfb is not installed or did not start");
        Assert.SkipUnless(CanRun("xdotool"), "xdotool is not installed");

        var report = temp.File("r.json");
        var log = temp.File("stderr.txt");
        var environment = new Dictionary<string, string> { ["DISPLAY"] = server.Display };
        var exitCode = ExeProcess.Command($"$APP --prefs '{temp.File("p.json")}' --report '{report}' 2>'{log}'", environment: environment, whileRunning: game =>
        {
            // Mid-run: once the window is set up (its "window open" line is out), however long that takes here.
            Assert.True(WaitForLine(log, "window open", game), $"the window was never set up: {ReadShared(log)}");
            if (howLost == "the X server stops")
            {
                server.Dispose();
            }
            else
            {
                server.Xdotool("search", "--name", "BlockArena", howLost == "the window is killed" ? "windowkill" : "windowclose");
            }
        }).ExitCode;

        var stderr = File.ReadAllText(log);
        Assert.True(exitCode == 1, $"exit code {exitCode}: {stderr}");
        Assert.Contains(howLost == "the window is destroyed" ? "the window was destroyed by another program" : "the connection to the display was lost", stderr);
        Assert.DoesNotContain("BadDrawable (invalid Pixmap", stderr);
        Assert.DoesNotContain("X connection", stderr);
        Assert.Contains("\"frames\"", File.ReadAllText(report));
    }

    /// <summary>Waits until <paramref name="path"/> holds <paramref name="text"/>; false when the process ended first.</summary>
    private static bool WaitForLine(string path, string text, Process process)
    {
        while (!process.HasExited)
        {
            if (ReadShared(path).Contains(text, StringComparison.Ordinal))
            {
                return true;
            }

            Thread.Sleep(50);
        }

        return ReadShared(path).Contains(text, StringComparison.Ordinal);
    }

    private static string ReadShared(string path)
    {
        if (!File.Exists(path))
        {
            return string.Empty;
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>Whether a process started from here starts with <paramref name="signal"/> ignored (SigIgn in /proc).</summary>
    private static bool ChildrenIgnore(string signal)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        var number = signal switch { "HUP" => 1, "TERM" => 15, _ => throw new ArgumentOutOfRangeException(nameof(signal)) };
        var line = ExeProcess.Command("grep '^SigIgn:' /proc/self/status").Stdout;
        var mask = ulong.Parse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber);
        return (mask & (1UL << (number - 1))) != 0;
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
