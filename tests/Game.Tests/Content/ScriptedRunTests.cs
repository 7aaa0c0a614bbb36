using System.Text.Json.Nodes;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Content;

/// <summary>The match played through the executable, headless, by input scripts.</summary>
public class ScriptedRunTests : IDisposable
{
    private readonly GameProcess game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(0, 120, 2)]
    [InlineData(120, 0, 0)]
    public void ADragSteersTheCarThatWayAndAStoredLevelIsShown(int dx, int dy, int axis)
    {
        new Preferences(game.PrefsPath, new Log { WriteToConsole = false }).SetInt("Level", 7);
        var report = game.Run(
            $"""
            0.5 click PlayButton
            1.0 press 270 300
            1.1 move {270 + (dx / 2)} {300 + (dy / 2)}
            1.2 move {270 + dx} {300 + dy}
            3.2 release
            """,
            seconds: 3.4,
            set: GameProcess.NoBots);

        var player = Player(report);
        Assert.True(player["alive"]!.GetValue<bool>());
        var position = player["position"]!.AsArray().Select(n => n!.GetValue<float>()).ToArray();
        Assert.True(position[axis] > 5f, $"the car should have driven along axis {axis}, is at {string.Join(", ", position)}");
        Assert.True(position[axis] > 2f * MathF.Abs(position[2 - axis]), "the car should mostly have driven that way");
        Assert.Equal(0.8f, position[1], 3);
        Assert.Equal("7", Text(report, "levelText"));
        Assert.Equal(7, report["level"]!.GetValue<int>());
    }

    [Fact]
    public void WhenTheTimerRunsOutThePlaceIsShownAndTimeStops()
    {
        var report = game.Run("0.5 click PlayButton\n", seconds: 121);
        Assert.True(Panel(report, "timeOutPanel"));
        Assert.False(Panel(report, "rankingPanel"));
        // The place is the player's row in the ranking as it stood when time ran out.
        var place = report["ranking"]!.AsArray().Select(r => r!["nickname"]!.GetValue<string>()).ToList().IndexOf("Player") + 1;
        Assert.InRange(place, 1, report["ranking"]!.AsArray().Count);
        Assert.Equal($"Your place is {place}", Text(report, "timeOutPlaceText"));
        Assert.Equal("0:0", Text(report, "timeText"));
        Assert.Equal(0f, report["timeScale"]!.GetValue<float>());
    }

    [Fact]
    public void AQuickTimeOutShowsItsPanelAtFullOpacity()
    {
        var report = game.Run("0.5 click PlayButton\n", seconds: 5, set: ["GameController.time=3", "MyGUI.time=2"]);
        Assert.True(Panel(report, "timeOutPanel"));
        Assert.Equal(0f, report["timeScale"]!.GetValue<float>());
        var opacity = report["hud"]!["opacity"]!.AsObject();
        Assert.Equal(["timeOutPanel"], opacity.Select(p => p.Key));
        Assert.Equal(1f, opacity["timeOutPanel"]!.GetValue<float>());
    }

    [Fact]
    public void TheDrillsWorkIsCreditedAndAFinishedMatchIsKeptInTheCareerFileThatTheMenuShows()
    {
        // Two parked cars in the player's path, nobody else: every car that comes apart is the player's doing.
        var drill = game.Run("0.5 click PlayButton\n", seconds: 30, scene: "DrillTest", set: GameProcess.NoBots);
        var match = drill["career"]!["match"]!;
        Assert.Equal(drill["blocks"]!["deaths"]!.GetValue<int>(), match["carsFinished"]!.GetValue<int>());
        Assert.InRange(match["carsFinished"]!.GetValue<int>(), 1, 2);
        Assert.InRange(match["knockedOff"]!.GetValue<int>(), 1, drill["blocks"]!["hits"]!.GetValue<int>());
        Assert.False(match["recorded"]!.GetValue<bool>());

        var careerPath = Path.Combine(game.Folder, "BlockArena", "career.json");
        Assert.False(File.Exists(careerPath));
        var timedOut = game.Run("0.5 click PlayButton\n", seconds: 4, set: ["GameController.time=3", "MyGUI.time=2"]);
        var score = timedOut["career"]!["match"]!["score"]!.GetValue<int>();
        Assert.Contains($"Score {score}  \u00b7  a new best!", timedOut["hud"]!["summaries"]!["timeOutPanel"]!.GetValue<string>());
        var record = JsonNode.Parse(File.ReadAllText(careerPath))!;
        Assert.Equal(1, record["matches"]!.GetValue<int>());
        Assert.Equal(score, record["bestScore"]!.GetValue<int>());

        var menu = game.Run("", seconds: 0.5);
        Assert.Equal($"Best {score}  \u00b7  Wins 0", menu["hud"]!["careerText"]!.GetValue<string>());
    }

    [Fact]
    public void ARestartReportsTheCompletionReturnsToTheMenuAndTheNextMatchCountsOneHigher()
    {
        var afterRestart = game.Run("0.5 click PlayButton\n1.5 click RestartButton\n", seconds: 2.5);
        Assert.True(Panel(afterRestart, "mainMenuPanel"));
        Assert.False(Panel(afterRestart, "timeText"));
        Assert.Equal("1", Text(afterRestart, "levelText"));
        Assert.Equal(1, afterRestart["level"]!.GetValue<int>());
        Assert.Equal(new[] { "progression|Start|Level2", "events|Level 2|Start", "progression|Complete|Level2", "events|Level 2|Complete" }, Sent(afterRestart));

        var again = game.Run("0.5 click PlayButton\n1.5 click RestartButton\n2.0 click PlayButton\n", seconds: 2.5);
        Assert.Equal(
            new[] { "progression|Start|Level2", "events|Level 2|Start", "progression|Complete|Level2", "events|Level 2|Complete", "progression|Start|Level3", "events|Level 3|Start" },
            Sent(again));
        Assert.Equal(3, again["matchCounter"]!.GetValue<int>());
        Assert.DoesNotContain(BlockArena.Match.Analytics.AnalyticsSettings.PlaceholderKey, File.ReadAllText(game.AnalyticsPath));
    }

    [Fact]
    public void AMatchHasFiveNamedBotsThatThePodiumShowsByName()
    {
        var report = game.Run("0.5 click PlayButton\n", seconds: 1.5);
        var bots = report["bots"]!["listed"]!.AsArray().Select(b => b!.AsObject()).ToList();
        Assert.Equal(5, bots.Count);
        var names = bots.Select(b => b["nickname"]!.GetValue<string>()).ToList();
        Assert.Equal(5, names.Distinct().Count());
        Assert.DoesNotContain("Player", names);
        Assert.All(bots, b => Assert.Contains(b["state"]!.GetValue<string>(), new[] { "wandering", "chasing" }));
        Assert.Equal(5, bots.Select(b => b["color"]!.GetValue<string>()).Distinct().Count());
        Assert.Equal(64 - 5, report["bots"]!["nicknamesLeft"]!.GetValue<int>());

        var podium = report["hud"]!["texts"]!["podium"]!.AsArray().Select(t => t!.GetValue<string>()).ToList();
        Assert.Equal(3, podium.Count);
        Assert.Contains(podium, row => names.Any(n => row.EndsWith(" " + n, StringComparison.Ordinal)));
    }

    [Fact]
    public void OneSeedPlaysTheSameMatchTwiceAndAnotherSeedADifferentOne()
    {
        const string script = "0.5 click PlayButton\n1.0 key left down\n2.5 key left up\n";
        var first = Bots(game.Run(script, seconds: 8, seed: 11));
        var again = Bots(game.Run(script, seconds: 8, seed: 11));
        var other = Bots(game.Run(script, seconds: 8, seed: 12));
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);

        static string Bots(JsonObject report) => report["bots"]!.ToJsonString();
    }

    [Fact]
    public void ARestartInTheMiddleOfAMatchLogsNoWin()
    {
        var report = game.Run("0.5 click PlayButton\n4.0 click RestartButton\n", seconds: 5);
        Assert.DoesNotContain("Win", game.Stderr.Split('\n').Select(l => l.Trim()).Select(l => l[(l.IndexOf(']') + 1)..].Trim()));
        Assert.True(Panel(report, "mainMenuPanel"));
        var listed = report["bots"]!["listed"]!.AsArray();
        Assert.Equal(5, listed.Count);
        Assert.All(listed, b => Assert.Equal("inactive", b!["state"]!.GetValue<string>()));
        Assert.Equal(5, report["bots"]!["journal"]!.AsArray().Count);
    }

    [Fact]
    public void APauseByScriptKeepsGameTimeStillAndQuitEndsTheRunWithItsReport()
    {
        // Paused from 1.0 to 4.0 s: the timer and the car stand still all that time.
        var paused = game.Run("0.5 click PlayButton\n1.0 key escape down\n1.05 key escape up\n", seconds: 4.0);
        Assert.True(Panel(paused, "pausePanel"));
        var time = paused["hud"]!["time"]!.GetValue<float>();
        Assert.InRange(time, 118.4f, 118.6f);

        var resumed = game.Run("0.5 click PlayButton\n1.0 key escape down\n1.05 key escape up\n3.0 click ResumeButton\n", seconds: 4.0);
        Assert.False(Panel(resumed, "pausePanel"));
        Assert.InRange(resumed["hud"]!["time"]!.GetValue<float>(), 117.4f, 117.6f);

        var quit = game.Run("0.5 click PlayButton\n1.0 key p down\n1.05 key p up\n1.5 click QuitButton\n", seconds: 60);
        Assert.True(Panel(quit, "pausePanel"));
        Assert.InRange(quit["unscaledTime"]!.GetValue<float>(), 1.4f, 2f); // ended by Quit, not by the 60 s limit
    }

    private static JsonObject Player(JsonObject report) =>
        report["cars"]!.AsArray().Select(c => c!.AsObject()).Single(c => c["nickname"]!.GetValue<string>() == "Player");

    private static bool Panel(JsonObject report, string name) => report["hud"]!["panels"]![name]!.GetValue<bool>();

    private static string? Text(JsonObject report, string name) => report["hud"]!["texts"]![name]?.GetValue<string>();

    private static IEnumerable<string> Sent(JsonObject report) => report["analytics"]!.AsArray()
        .Select(r => r!.AsObject())
        .Where(r => r["parameters"]!.AsObject().ContainsKey("Type") || r["parameters"]!.AsObject().ContainsKey("progression"))
        .Select(r => $"{r["service"]}|{r["name"]}|{r["parameters"]!["progression"] ?? r["parameters"]!["Type"]}");
}
