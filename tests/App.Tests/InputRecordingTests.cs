using System.Text.Json.Nodes;

namespace App.Tests;

[Collection("ProcessWide")]
public sealed class InputRecordingTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void ARecordedRunReplaysExactlyWithTheSameSeed()
    {
        // Edges that share a frame in both orders, keys, drags and a click on the menu's button.
        var script = temp.Write("s.txt", """
            0.5 press 270 300
            0.6 move 300 420
            0.9 key Left down
            0.905 key Left up
            1.0 press 100 100
            1.004 release
            1.2 press 120 120
            1.5 release
            1.504 press 130 130
            2 click PlayButton
            3 move 140 200
            3.5 key W down
            4 release
            """);
        var first = Headless("--prefs", temp.File("p1.json"), "--seed", "5", "--script", script, "--frames", "300", "--record", temp.File("rec1.txt"), "--report", temp.File("r1.json"));
        Assert.Equal(0, first.ExitCode);
        var recording = File.ReadAllText(temp.File("rec1.txt"));
        Assert.StartsWith("# BlockArena input recording, seed 5\n# replay: BlockArena --seed 5 --script rec1.txt", recording);
        Assert.EndsWith(" quit\n", recording);

        var replay = Headless("--prefs", temp.File("p2.json"), "--seed", "5", "--script", temp.File("rec1.txt"), "--record", temp.File("rec2.txt"), "--report", temp.File("r2.json"));
        Assert.Equal(0, replay.ExitCode);

        Assert.Equal(Actions(recording), Actions(File.ReadAllText(temp.File("rec2.txt"))));
        var (a, b) = (Report("r1.json"), Report("r2.json"));
        Assert.Equal(300, (int)a["frames"]!);
        Assert.Equal(a.ToJsonString(), b.ToJsonString());
    }

    [Fact]
    public void AnUnwritableRecordingFolderIsRefusedBeforeTheRun()
    {
        var run = Headless("--prefs", temp.File("p.json"), "--frames", "2", "--record", temp.File("missing/rec.txt"));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("option --record: folder", run.Stderr);
    }

    private static string[] Actions(string script) => script.Split('\n').Where(l => !l.StartsWith('#')).ToArray();

    /// <summary>
    /// The report without its wall-clock timing, which differs from run to run, and without what this test
    /// process keeps across runs (the analytics log and the match counter).
    /// </summary>
    private JsonObject Report(string name)
    {
        var report = JsonNode.Parse(File.ReadAllText(temp.File(name)))!.AsObject();
        report.Remove("timing");
        report.Remove("analytics");
        report.Remove("matchCounter");
        return report;
    }

    private static AppRun Headless(params string[] args) => AppRun.Start(null, ["--headless", .. args]);
}
