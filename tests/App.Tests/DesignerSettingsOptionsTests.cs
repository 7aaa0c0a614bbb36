namespace App.Tests;

[Collection("ProcessWide")]
public sealed class DesignerSettingsOptionsTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void ListSettingsPrintsEveryKeyWithTheValueTheRunWouldUse()
    {
        var plain = Headless("--list-settings");
        Assert.Equal(0, plain.ExitCode);
        var lines = plain.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("GameController.time = 120", lines);
        Assert.Contains("CarSettings.maxMagnitude = 11", lines);
        Assert.Equal(lines.Order(StringComparer.Ordinal), lines);
        Assert.All(lines, l => Assert.Matches(@"^\w+\.\w+ = ", l));

        // The file first, then --set on top of it; the asset reaches the car copied from its template.
        File.WriteAllText(temp.File("s.json"), """{ "GameController": { "time": 60 }, "CarSettings": { "maxMagnitude": 5, "blocksToReach": 3 } }""");
        var tuned = Headless("--settings", temp.File("s.json"), "--set", "CarSettings.maxMagnitude=7.5", "--list-settings");
        Assert.Equal(0, tuned.ExitCode);
        Assert.Contains("GameController.time = 60", tuned.Stdout);
        Assert.Contains("CarSettings.maxMagnitude = 7.5", tuned.Stdout);
        Assert.Contains("CarSettings.blocksToReach = 3", tuned.Stdout);
    }

    [Theory]
    [InlineData("""{ "GameController": { "time": 0, "tme": 5 }, "Nope": { "x": 1 } }""",
        "setting GameController.time: 0 is out of range 1 to 3600|unknown setting 'GameController.tme' (see --list-settings)|unknown setting 'Nope.x' (see --list-settings)")]
    [InlineData("""{ "GameController": 60 }""", "settings file '{file}': 'GameController' needs an object of field values, not 60")]
    [InlineData("""[1]""", "settings file '{file}': needs an object of type names, each holding an object of field values")]
    [InlineData("""{ "GameController": { "time": 60 """, "settings file '{file}': not valid JSON")]
    public void BadSettingsAreRefusedBeforeTheRunOneLineEach(string json, string expected)
    {
        var file = temp.File("s.json");
        File.WriteAllText(file, json);
        var run = Headless("--settings", file, "--frames", "3", "--report", temp.File("r.json"));

        Assert.Equal(2, run.ExitCode);
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var wanted = expected.Replace("{file}", file).Split('|');
        Assert.Equal(wanted.Length, lines.Length);
        for (var i = 0; i < wanted.Length; i++)
        {
            Assert.StartsWith("BlockArena: " + wanted[i], lines[i]);
        }

        Assert.False(File.Exists(temp.File("r.json")), "the run went ahead");
    }

    [Fact]
    public void SetNeedsAKeyAndAValueAndAMissingFileIsNamed()
    {
        var run = Headless("--set", "time=5", "--set", "GameController.time", "--settings", temp.File("missing.json"));
        Assert.Equal(2, run.ExitCode);
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith($"BlockArena: settings file '{temp.File("missing.json")}': cannot read it", lines[0]);
        Assert.Equal("BlockArena: option --set needs Type.field=value, not 'time=5'", lines[1]);
        Assert.Equal("BlockArena: option --set needs Type.field=value, not 'GameController.time'", lines[2]);
    }

    private AppRun Headless(params string[] args) =>
        AppRun.Start(null, ["--headless", "--prefs", temp.File("prefs.json"), .. args]);
}
