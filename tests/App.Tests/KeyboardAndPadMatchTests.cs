using System.Text.Json.Nodes;

namespace App.Tests;

/// <summary>Whole matches played without the mouse, by the built executable, headless.</summary>
[Collection("ProcessWide")]
public sealed class KeyboardAndPadMatchTests : IDisposable
{
    // A short match: the timer runs out three seconds after Play.
    private const string ShortMatch = "--set GameController.time=4 --set MyGUI.time=3";

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void TheKeyboardAlonePlaysFromTheMenuThroughPauseAndSettingsToTheEndPanel()
    {
        // Tab to Settings and back to Play, Enter; steer; Esc pauses, Down to Settings, Enter opens it, Esc goes
        // back to the pause panel, Esc again resumes; the timer runs out; Enter on the end panel is Restart.
        var script = temp.Write("keys.txt", """
            0.5 key tab down
            0.55 key tab up
            0.6 key leftshift down
            0.65 key tab down
            0.7 key tab up
            0.75 key leftshift up
            0.8 key enter down
            0.85 key enter up
            1.0 key right down
            1.5 key right up
            1.6 key escape down
            1.65 key escape up
            1.7 key down down
            1.75 key down up
            1.8 key enter down
            1.85 key enter up
            2.8 key escape down
            2.85 key escape up
            2.9 key escape down
            2.95 key escape up
            6.5 quit
            """);
        // In the settings opened from the pause panel: still paused, the pause panel hidden under it.
        var (inSettings, _) = Run(temp.Write("settings.txt", File.ReadAllText(script).Replace("2.8 key escape down", "2.75 quit\n2.8 key escape down")));
        Assert.Equal(0, (double)inSettings["timeScale"]!);
        Assert.False((bool)inSettings["hud"]!["panels"]!["pausePanel"]!);
        Assert.True((bool)inSettings["hud"]!["panels"]!["restartPanel"]!);

        var (report, log) = Run(script);
        var panels = report["hud"]!["panels"]!;
        Assert.True((bool)panels["timeOutPanel"]!, log);
        Assert.False((bool)panels["pausePanel"]!);
        Assert.False((bool)panels["mainMenuPanel"]!);

        var restart = temp.Write("restart.txt", File.ReadAllText(script).Replace("6.5 quit", "6.5 key enter down\n6.55 key enter up\n7 quit"));
        var (after, _) = Run(restart);
        Assert.True((bool)after["hud"]!["panels"]!["mainMenuPanel"]!);
    }

    [Fact]
    public void ThePadAlonePlaysAMatchAndItsRecordingReplaysExactly()
    {
        // A presses the focused Play, the stick steers right, Start pauses, B resumes, the timer runs out.
        var script = temp.Write("pad.txt", """
            0.5 pad button a down
            0.55 pad button a up
            1.0 pad axis leftx 0.9
            1.0 pad axis lefty 0.1
            1.8 pad axis leftx 0.1
            1.8 pad axis lefty 0.05
            2.0 pad button start down
            2.05 pad button start up
            2.5 pad button b down
            2.55 pad button b up
            6 quit
            """);
        var (report, log) = Run(script, "--record", temp.File("rec.txt"));
        Assert.True((bool)report["hud"]!["panels"]!["timeOutPanel"]!, log);
        var player = report["cars"]!.AsArray().First(c => (string)c!["nickname"]! == "Player")!;
        Assert.True((float)player["position"]![0]! > 3f, $"the stick did not steer right: {player["position"]}");
        Assert.Contains("pad axis LeftX 0.9", File.ReadAllText(temp.File("rec.txt")));

        var (replay, _) = Run(temp.File("rec.txt"));
        Assert.Equal(Comparable(report).ToJsonString(), Comparable(replay).ToJsonString());
    }

    private (JsonObject Report, string Log) Run(string script, params string[] more)
    {
        var report = temp.File($"r{Guid.NewGuid():N}.json");
        var prefs = temp.File($"p{Guid.NewGuid():N}.json");
        var run = ExeProcess.Command(
            $"$APP --headless --seed 3 {ShortMatch} --prefs '{prefs}' --script '{script}' --report '{report}' {string.Join(' ', more.Select(m => $"'{m}'"))}",
            environment: new Dictionary<string, string> { ["BLOCKARENA_ANALYTICS_FILE"] = temp.File($"a{Guid.NewGuid():N}.jsonl") });
        Assert.True(run.ExitCode == 0, run.Stderr);
        return (JsonNode.Parse(File.ReadAllText(report))!.AsObject(), run.Stderr);
    }

    /// <summary>The report without its wall-clock timing, the one part that differs between two runs.</summary>
    private static JsonObject Comparable(JsonObject report)
    {
        var copy = report.DeepClone().AsObject();
        copy.Remove("timing");
        copy.Remove("analytics");
        return copy;
    }
}
