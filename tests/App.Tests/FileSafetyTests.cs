using System.Diagnostics;
using Engine;

namespace App.Tests;

/// <summary>
/// Files named on the command line: outputs never replace what is not a regular file, inputs cannot hang or fill
/// the memory, and mistakes are refused before the run with one short line.
/// </summary>
[Collection("ProcessWide")]
public sealed class FileSafetyTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void AReportThroughALinkToADeviceWritesIntoTheDeviceAndKeepsTheLink()
    {
        var link = temp.File("null-link.json");
        File.CreateSymbolicLink(link, "/dev/null");

        Assert.Equal(0, Headless("--report", link).ExitCode);

        Assert.Equal("/dev/null", new FileInfo(link).LinkTarget);
        Assert.Equal(FileKind.CharacterDevice, SafeFile.Inspect("/dev/null").Kind);
    }

    [Fact]
    public void AReportThroughALinkToAFileReplacesTheFileAndKeepsTheLink()
    {
        var real = temp.Write("real.json", "old");
        var link = temp.File("link.json");
        File.CreateSymbolicLink(link, real);

        Assert.Equal(0, Headless("--report", link).ExitCode);

        Assert.Equal(real, new FileInfo(link).LinkTarget);
        Assert.Contains("\"frames\": 2", File.ReadAllText(real));
    }

    [Fact]
    public async Task AReportIntoAFifoReachesItsReaderAndTheFifoStays()
    {
        var fifo = MakeFifo("report.fifo");
        using var reader = Process.Start(new ProcessStartInfo("cat", fifo) { RedirectStandardOutput = true })!;
        var read = reader.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        try
        {
            // Opening the write end waits for the reader, so the game's run cannot start before the reader is there;
            // the reader sees the end once both writers are closed.
            var keeper = Task.Run(() => new FileStream(fifo, FileMode.Open, FileAccess.Write), TestContext.Current.CancellationToken);
            Assert.Same(keeper, await Task.WhenAny(keeper, Task.Delay(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken)));
            var run = Headless("--report", fifo);
            (await keeper).Dispose();

            Assert.Equal(0, run.ExitCode);
            Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken)));
            Assert.Contains("\"frames\": 2", await read);
            Assert.Equal(FileKind.Fifo, SafeFile.Inspect(fifo).Kind);
        }
        finally
        {
            if (!reader.HasExited)
            {
                reader.Kill();
            }
        }
    }

    public static TheoryData<string, string, string> BadInputs => new()
    {
        { "--script", "/dev/zero", "script /dev/zero: cannot read it (it is a character device, not a regular file)" },
        { "--script", "{fifo}", "script {fifo}: cannot read it (it is a FIFO, not a regular file)" },
        { "--script", "{big}", "script {big}: cannot read it (it is larger than the limit of 4 MB)" },
        { "--prefs", "/dev/zero", "option --prefs: '/dev/zero' is a character device, not a regular file" },
        { "--prefs", "{fifo}", "option --prefs: '{fifo}' is a FIFO, not a regular file" },
        { "--prefs", "{big}", "option --prefs: '{big}' is larger than the limit of 4 MB" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public async Task AnInputThatIsNotASmallRegularFileIsRefusedAtOnce(string option, string file, string message)
    {
        var fifo = MakeFifo("input.fifo");
        var big = temp.File("big.txt");
        using (var stream = File.Create(big))
        {
            stream.SetLength(SafeFile.DefaultMaxReadBytes + 1);
        }

        string Fill(string s) => s.Replace("{fifo}", fifo).Replace("{big}", big);
        var args = new List<string> { "--headless", "--scene", "Empty", "--frames", "1", option, Fill(file) };
        if (option != "--prefs")
        {
            args.AddRange(["--prefs", temp.File("prefs.json")]);
        }

        var run = Task.Run(() => AppRun.Start(null, [.. args]), TestContext.Current.CancellationToken);
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken)));
        var result = await run;
        Assert.Equal(2, result.ExitCode);
        Assert.Equal($"BlockArena: {Fill(message)}", result.Stderr.Trim());
    }

    public static TheoryData<string, string> BadOutputs => new()
    {
        { "--screenshot {dir}/shot.jpg", "option --screenshot: '{dir}/shot.jpg' must end in .png" },
        { "--audio-out {dir}/sound.mp3", "option --audio-out: '{dir}/sound.mp3' must end in .wav" },
        { "--audio-out {dir}/x.wav --report {dir}/x.wav", "options --report and --audio-out name the same file" },
        { "--script {dir}/s.txt --report {dir}/s.txt", "options --script and --report name the same file" },
        { "--prefs {dir}/p.json --report {dir}/p.json", "options --prefs and --report name the same file" },
        { "--screenshot {dir}/x.png --report {dir}/x.png", "options --report and --screenshot name the same file" },
        { "--report {dir}/link.json --screenshot {dir}/x.png --script {dir}/x.png", "options --script and --report name the same file" },
        { "--script {dir}/s.txt --record {dir}/s.txt", "options --script and --record name the same file" },
        { "--settings {dir}/p.json --report {dir}/p.json", "options --settings and --report name the same file" },
        { "--report {dir}/" + new string('n', 256) + ".json", "option --report: cannot write '{dir}/nnnn" },
    };

    [Theory]
    [MemberData(nameof(BadOutputs))]
    public void OutputsThatWouldFailOrOverwriteAnInputAreRefusedBeforeTheRun(string commandLine, string message)
    {
        temp.Write("s.txt", "0.1 quit\n");
        temp.Write("p.json", "{}\n");
        temp.Write("x.png", "0.1 quit\n");
        File.CreateSymbolicLink(temp.File("link.json"), temp.File("x.png"));
        var args = commandLine.Replace("{dir}", temp.Path).Split(' ');
        if (!commandLine.Contains("--prefs", StringComparison.Ordinal))
        {
            args = [.. args, "--prefs", temp.File("prefs.json")];
        }

        // A window run that would stop at the display check: every refusal here must come before it.
        var run = AppRun.Start(new NoDisplay(), args);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith($"BlockArena: {message.Replace("{dir}", temp.Path)}", run.Stderr);
        Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("0.1 quit\n", File.ReadAllText(temp.File("s.txt")));
    }

    [Fact]
    public void ALongButLegalReportNameIsWritten()
    {
        var name = temp.File(new string('r', 244) + ".json");
        Assert.Equal(0, Headless("--report", name).ExitCode);
        Assert.True(File.Exists(name));
    }

    [Fact]
    public void AReportInAReadOnlyFolderIsRefusedBeforeTheRun()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("file modes and mount namespaces are Linux ones");
            return; // (for the platform analyzer, which does not know that Skip throws)
        }

        var folder = temp.File("locked");
        Directory.CreateDirectory(folder);
        var report = Path.Combine(folder, "r.json");
        var prefs = temp.File("prefs.json");
        ExeProcess run;
        if (Environment.UserName != "root")
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            run = ExeProcess.Command($"$APP --headless --scene Empty --frames 1 --prefs '{prefs}' --report '{report}'");
        }
        else
        {
            // Root writes anywhere; a read-only mount in a private mount namespace stands in.
            run = ExeProcess.Command($"unshare -m sh -c \"mount -t tmpfs -o ro tmpfs '{folder}' || exit 99; exec $APP --headless --scene Empty --frames 1 --prefs '{prefs}' --report '{report}'\"");
            Assert.SkipWhen(run.ExitCode == 99, "running as root without mount namespaces: a folder root cannot write to cannot be made");
        }

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith($"BlockArena: option --report: cannot write '{report}': cannot create files in folder", run.Stderr);
    }

    public static TheoryData<string, string> BadNumbers => new()
    {
        { "--seed 99999999999", "option --seed must be between -2147483648 and 2147483647, not '99999999999'" },
        { "--seed -99999999999", "option --seed must be between -2147483648 and 2147483647, not '-99999999999'" },
        { "--frames 99999999999", "option --frames must be between 1 and 2147483647, not '99999999999'" },
        { "--frames -3", "option --frames needs a whole number of at least 1, not '-3'" },
        { "--seconds " + new string('9', 400), "option --seconds must be a finite number of seconds, not '99999" },
    };

    [Theory]
    [MemberData(nameof(BadNumbers))]
    public void NumbersOutOfRangeSaySo(string commandLine, string message)
    {
        var run = AppRun.Start(null, ["--headless", "--prefs", temp.File("prefs.json"), .. commandLine.Split(' ')]);
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith($"BlockArena: {message}", run.Stderr);
    }

    [Fact]
    public void BadInputIsEchoedShortAndWithControlBytesEscaped()
    {
        var word = string.Concat(Enumerable.Repeat("go\a\u001b[31m", 200_000));
        var script = temp.Write("huge-word.txt", "0.5 " + word + "\n");

        foreach (var args in new[] { new[] { "--script", script }, ["--seed", word], ["--scene", word], [word] })
        {
            var run = AppRun.Start(null, ["--headless", "--prefs", temp.File("prefs.json"), .. args]);
            Assert.Equal(2, run.ExitCode);
            Assert.True(run.Stderr.Length < 400, $"an error line of {run.Stderr.Length} characters");
            Assert.DoesNotContain('\a', run.Stderr);
            Assert.DoesNotContain('\u001b', run.Stderr);
            Assert.Contains("'go\\x07\\x1b[31m", run.Stderr);
        }
    }

    [Fact]
    public void DesignerValuesFromOutsideAreEchoedShortEscapedAndFewAtATime()
    {
        var word = string.Concat(Enumerable.Repeat("go\a\u001b[31m", 200_000));
        var wrongType = temp.Write("wrong.json", $"{{ \"GameController\": {{ \"time\": [\"{word.Replace("\a", "\\u0007").Replace("\u001b", "\\u001b")}\"] }} }}");
        var manyKeys = temp.Write("many.json", "\uFEFF{ \"Nowhere\": { " + string.Join(", ", Enumerable.Range(0, 100_000).Select(i => $"\"k{i}\": 1")) + " } }");
        var cases = new[]
        {
            new[] { "--set", word },
            ["--set", $"GameController.{word}=1"],
            ["--set", $"GameController.time={word}"],
            ["--settings", wrongType],
            ["--settings", manyKeys],
        };

        foreach (var args in cases)
        {
            var run = AppRun.Start(null, ["--headless", "--frames", "1", "--prefs", temp.File("prefs.json"), .. args]);
            Assert.Equal(2, run.ExitCode);
            Assert.True(run.Stderr.Length < 2000, $"{run.Stderr.Length} characters of errors for {args[0]}");
            Assert.DoesNotContain('\a', run.Stderr);
            Assert.DoesNotContain('\u001b', run.Stderr);
        }

        var many = AppRun.Start(null, ["--headless", "--frames", "1", "--prefs", temp.File("prefs.json"), "--settings", manyKeys]);
        var lines = many.Stderr.Trim().Split('\n');
        Assert.Equal(11, lines.Length);
        Assert.Equal("BlockArena: and 99990 more problems", lines[^1]);
    }

    private AppRun Headless(params string[] args) =>
        AppRun.Start(null, ["--headless", "--scene", "Empty", "--frames", "2", "--prefs", temp.File("prefs.json"), .. args]);

    private string MakeFifo(string name)
    {
        var fifo = temp.File(name);
        using var mkfifo = Process.Start("mkfifo", fifo)!;
        mkfifo.WaitForExit();
        return fifo;
    }

    private sealed class NoDisplay : IWindowRunner
    {
        public bool IsDisplayUsable(out string reason)
        {
            reason = "no display in this test";
            return false;
        }

        public void Run(World world, WindowRunRequest request) => throw new InvalidOperationException("no window");
    }
}
