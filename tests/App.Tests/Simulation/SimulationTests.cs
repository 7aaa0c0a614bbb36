using System.Text.Json.Nodes;
using App.Simulation;

namespace App.Tests.Simulation;

/// <summary>
/// The batch simulation end to end: matches on threads of this process, or real child processes of the built
/// executable, each a short match (the match length comes in through the forwarded designer values).
/// </summary>
[Collection("ProcessWide")]
public sealed class SimulationTests
{
    private static readonly string[] ShortMatches = ["--set", "GameController.time=8"];

    [Fact]
    public void TheSameSeedsGiveTheSameTableWithTwoJobsAndWithFour()
    {
        using var folder = new TempFolder();
        var two = Simulate(folder, "two.json", 2);
        var four = Simulate(folder, "four.json", 4);

        Assert.Equal(5, two["matches"]!.GetValue<int>());
        Assert.Equal(0, two["failed"]!.GetValue<int>());
        Assert.Equal(2, two["wall"]!["jobs"]!.GetValue<int>());
        Assert.Equal(4, four["wall"]!["jobs"]!.GetValue<int>());
        Assert.Equal([3, 4, 5, 6, 7], two["perMatch"]!.AsArray().Select(m => m!["seed"]!.GetValue<int>()));
        Assert.All(two["perMatch"]!.AsArray(), m => Assert.InRange(m!["gameSeconds"]!.GetValue<double>(), 1, 9));

        two.Remove("wall");
        four.Remove("wall");
        Assert.Equal(two.ToJsonString(), four.ToJsonString());
    }

    [Fact]
    public void MatchesInThisProcessGiveTheSameTableAsMatchesInChildProcesses()
    {
        using var folder = new TempFolder();
        var inProcess = Simulate(folder, "in-process.json", 3);
        var isolated = Simulate(folder, "isolated.json", 2, "--sim-isolate");

        Assert.Equal(0, inProcess["failed"]!.GetValue<int>());
        inProcess.Remove("wall");
        isolated.Remove("wall");
        Assert.Equal(isolated.ToJsonString(), inProcess.ToJsonString());
    }

    [Fact]
    public void ABadForwardedValueStopsTheSimulationBeforeAnyMatch()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = AppRunner.Run(["--sim", "3", "--set", "GameController.time=soon"], stdout, stderr);
        Assert.Equal(2, code);
        Assert.Contains("GameController.time", stderr.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("match 1/3", stdout.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStopEndsTheMatchesUnderWayAndKeepsTheirCutShortReportsOut(bool isolated)
    {
        // Hour-long matches: only killing them ends this test in time.
        var stop = new StopRequest();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        _ = Task.Delay(TimeSpan.FromSeconds(1), TestContext.Current.CancellationToken).ContinueWith(_ => stop.Request(), TaskScheduler.Default);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        string[] args = ["--sim", "2", "--sim-jobs", "2", "--set", "GameController.time=3600", .. isolated ? new[] { "--sim-isolate" } : []];
        var code = AppRunner.Run(args, stdout, stderr, stop);

        // The partial table is printed, but it is not the one asked for: the exit code says so.
        Assert.True(code == 1, $"exit {code}\n{stderr}");
        Assert.Contains("stopped: 0 of 2 matches finished", stdout.ToString(), StringComparison.Ordinal);
        Assert.Contains("matches per wall second", stdout.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("failed", stderr.ToString(), StringComparison.Ordinal);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"took {clock.Elapsed}");
    }

    [Fact]
    public void AKilledSimulationLeavesNoMatchProcessNoTempFolderAndNoDiagnosticsSockets()
    {
        using var temp = new TempFolder();
        var tmp = Directory.CreateDirectory(temp.File("tmp")).FullName;

        // Hour-long isolated matches: only their parent's death can end them in time.
        var run = ExeProcess.Command(
            "$APP --sim 3 --sim-isolate --sim-jobs 3 --set GameController.time=3600 >/dev/null 2>&1 & p=$!; "
            + "for i in $(seq 1 300); do [ $(ls -d \"$TMPDIR\"/BlockArena-sim-[0-9]* 2>/dev/null | wc -l) -ge 3 ] && break; sleep 0.1; done; "
            + "sleep 1; kill -KILL $p; wait $p; "
            + "for i in $(seq 1 300); do pgrep -f \"$TMPDIR/BlockArena-sim\" >/dev/null || break; sleep 0.1; done; "
            + "echo \"children: $(pgrep -f \"$TMPDIR/BlockArena-sim\" | wc -l)\"; "
            + "for i in $(seq 1 100); do [ -z \"$(ls -d \"$TMPDIR\"/BlockArena-sim-* 2>/dev/null)\" ] && break; sleep 0.1; done; "
            + "echo \"folders: $(ls -d \"$TMPDIR\"/BlockArena-sim-* 2>/dev/null | wc -l)\"; "
            + "echo \"child sockets: $(ls \"$TMPDIR\" | grep -c -v -e \"-$p-\" -e BlockArena)\"",
            environment: new Dictionary<string, string> { ["TMPDIR"] = tmp });

        Assert.Contains("children: 0", run.Stdout, StringComparison.Ordinal);
        Assert.Contains("folders: 0", run.Stdout, StringComparison.Ordinal);
        Assert.Contains("child sockets: 0", run.Stdout, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--sim 0", "option --sim needs a whole number of at least 1, not '0'")]
    [InlineData("--sim many", "option --sim needs a whole number of at least 1, not 'many'")]
    [InlineData("--sim 2 --sim-jobs 0", "option --sim-jobs needs a whole number of at least 1, not '0'")]
    [InlineData("--sim 2 --sim-jobs 5000", "option --sim-jobs must be between 1 and 1024")]
    [InlineData("--sim-jobs 2", "option --sim-jobs belongs to --sim N")]
    [InlineData("--sim-report r.json", "option --sim-report belongs to --sim N")]
    [InlineData("--sim-isolate", "option --sim-isolate belongs to --sim N")]
    [InlineData("--sim 2 --script s.txt", "option --script cannot be combined with --sim")]
    [InlineData("--sim 2 --report r.json", "use --sim-report FILE")]
    [InlineData("--sim 2 --frames 10", "option --frames cannot be combined with --sim")]
    [InlineData("--sim 2 --audio-out a.wav", "option --audio-out cannot be combined with --sim")]
    [InlineData("--sim 2 --prefs p.json", "option --prefs cannot be combined with --sim")]
    [InlineData("--sim 3 --seed 2147483646", "3 matches from seed 2147483646 run past the largest seed")]
    [InlineData("--sim 2 --sim-report /no/such/folder/s.json", "--sim-report")]
    [InlineData("--sim 2 --physics-threads multi", "option --physics-threads cannot be combined with --sim")]
    [InlineData("--physics-threads many", "option --physics-threads takes auto, single or multi, not 'many'")]
    public void BadSimulationCommandLinesAreRefused(string commandLine, string expected)
    {
        var stderr = new StringWriter();
        var code = AppRunner.Run(commandLine.Split(' '), new StringWriter(), stderr);
        Assert.Equal(2, code);
        Assert.Contains(expected, stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ForwardedOptionsKeepTheirValuesAndOrderInEitherForm()
    {
        var options = AppOptionsParser.Parse(["--sim", "2", "--set", "A.b=1", "--seed", "4", "--settings=s.json", "--set=C.d=2"]);
        Assert.Equal(["--set", "A.b=1", "--settings=s.json", "--set=C.d=2"], options.SimForwarded);
    }

    private static JsonObject Simulate(TempFolder folder, string name, int jobs, params string[] more)
    {
        var path = folder.File(name);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        string[] args = ["--sim", "5", "--seed", "3", "--sim-jobs", jobs.ToString(System.Globalization.CultureInfo.InvariantCulture), "--sim-report", path, .. ShortMatches, .. more];
        var code = AppRunner.Run(args, stdout, stderr);
        Assert.True(code == 0, $"exit {code}\nstdout:\n{stdout}\nstderr:\n{stderr}");
        Assert.Contains("won / lost / timed out", stdout.ToString(), StringComparison.Ordinal);
        Assert.Contains("match 5/5", stdout.ToString(), StringComparison.Ordinal);
        return JsonNode.Parse(File.ReadAllText(path))!.AsObject();
    }
}
