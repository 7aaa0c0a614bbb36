namespace App.Tests;

/// <summary>
/// Files the game shares with other programs and other copies of itself, through the built executable: nothing
/// in their place can hang the start, and an ending that a second signal interrupts still writes everything.
/// </summary>
public sealed class SharedFilesTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("the variable names a FIFO")]
    [InlineData("a FIFO sits at the default path")]
    public void AFifoInPlaceOfTheAnalyticsJournalCostsOneWarningAndNoHang(string layout)
    {
        var data = temp.File("data");
        Directory.CreateDirectory(Path.Combine(data, "BlockArena"));
        var fifo = layout == "the variable names a FIFO" ? temp.File("journal.fifo") : Path.Combine(data, "BlockArena", "analytics.jsonl");
        Assert.Equal(0, ExeProcess.Command($"mkfifo '{fifo}'").ExitCode);
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = data };
        var variable = layout == "the variable names a FIFO" ? $"BLOCKARENA_ANALYTICS_FILE='{fifo}'" : "unset BLOCKARENA_ANALYTICS_FILE;";

        var run = ExeProcess.Command(
            $"{variable} timeout -s KILL 60 $APP --headless --autopilot --frames 120 --prefs '{temp.File("p.json")}' --report '{temp.File("r.json")}'",
            environment: environment);

        Assert.Equal(0, run.ExitCode);
        Assert.Single(run.Stderr.Split('\n'), l => l.Contains("Analytics: cannot write", StringComparison.Ordinal) && l.Contains("FIFO", StringComparison.Ordinal));
        Assert.True(File.Exists(temp.File("r.json")));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void ASecondSignalDuringTheShutdownStillLetsTheReportAndPreferencesBeWritten(string signal)
    {
        var report = temp.File("r.json");
        var prefs = temp.File("p.json");
        var run = ExeProcess.Command(
            $"$APP --headless --autopilot --prefs '{prefs}' --report '{report}' & p=$!; sleep 2; kill -{signal} $p; sleep 0.05; kill -{signal} $p; wait $p");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("\"frames\"", File.ReadAllText(report));
        Assert.Contains("\"Level\"", File.ReadAllText(prefs));
    }

    [Theory]
    [InlineData("--report", "the variable")]
    [InlineData("--record", "the default path")]
    [InlineData("--report", "the career record")]
    [InlineData("--record", "the game's log")]
    public void AnOutputNamingTheAnalyticsJournalIsRefusedAndTheJournalKept(string option, string how)
    {
        var data = temp.File("data");
        var journal = how switch
        {
            "the variable" => temp.File("journal.jsonl"),
            "the career record" => Path.Combine(data, "BlockArena", "career.json"),
            "the game's log" => Path.Combine(temp.File("state"), "BlockArena", "log.txt"),
            _ => Path.Combine(data, "BlockArena", "analytics.jsonl"),
        };
        Directory.CreateDirectory(Path.GetDirectoryName(journal)!);
        File.WriteAllText(journal, "{\"kept\":true}\n");
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = data, ["XDG_STATE_HOME"] = temp.File("state") };
        var variable = how == "the variable" ? $"BLOCKARENA_ANALYTICS_FILE='{journal}'" : "unset BLOCKARENA_ANALYTICS_FILE;";

        var run = ExeProcess.Command($"{variable} $APP --headless --frames 1 --prefs '{temp.File("p.json")}' {option} '{journal}'", environment: environment);

        Assert.Equal(2, run.ExitCode);
        var what = how is "the career record" or "the game's log" ? how : "the analytics journal";
        Assert.Equal($"BlockArena: option {option} names {what} '{journal}'; give {option} another file", run.Stderr.Trim());
        Assert.Equal("{\"kept\":true}\n", File.ReadAllText(journal));
    }

    [Fact]
    public void AMissingHomeIsNeverCreated()
    {
        var home = temp.File("gone");

        var run = ExeProcess.Command(
            $"HOME='{home}' XDG_CONFIG_HOME= XDG_DATA_HOME= XDG_STATE_HOME= BLOCKARENA_ANALYTICS_FILE= BLOCKARENA_PREFS= $APP --headless --autopilot --frames 60",
            environment: new Dictionary<string, string> { ["DOTNET_CLI_HOME"] = temp.Path });

        Assert.Equal(0, run.ExitCode);
        Assert.False(Directory.Exists(home));
        Assert.Contains("does not exist", run.Stderr);
    }
}
