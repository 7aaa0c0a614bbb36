using System.Globalization;
using System.Text.Json.Nodes;
using Tests.Shared;

namespace Game.Tests.Support;

/// <summary>
/// Runs the built executable headless in its own process, with its own preferences, analytics file and data
/// folder (deleted on dispose), and reads the report it writes at exit.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly TempFolder folder = new();

    public GameProcess()
    {
        PrefsPath = folder.File("prefs.json");
        AnalyticsPath = folder.File("analytics.jsonl");
    }

    public string Folder => folder.Path;

    public string PrefsPath { get; }

    public string AnalyticsPath { get; }

    public string Stdout { get; private set; } = string.Empty;

    public string Stderr { get; private set; } = string.Empty;

    /// <summary>The designer value that leaves the arena to the player's car alone.</summary>
    public static readonly string[] NoBots = ["BotController.botsCount=0"];

    /// <summary>
    /// Runs a script for some seconds (in the first scene, or in <paramref name="scene"/>) with a seed and designer
    /// values (<paramref name="set"/>, each "Type.field=value") and returns the report. With
    /// <paramref name="autopilot"/> the autopilot plays instead of the script.
    /// </summary>
    public JsonObject Run(string script, double seconds, string? scene = null, int seed = 0, string[]? set = null, bool autopilot = false)
    {
        var scriptPath = folder.Write("script.txt", script);
        var reportPath = folder.File("report.json");
        File.Delete(reportPath);

        using var app = AppProcess.Start(
            ["--headless", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--prefs", PrefsPath,
                .. (autopilot ? ["--autopilot"] : new[] { "--script", scriptPath }), "--report", reportPath, "--seed", seed.ToString(CultureInfo.InvariantCulture),
                .. (scene is null ? Array.Empty<string>() : ["--scene", scene]),
                .. (set ?? []).SelectMany(v => new[] { "--set", v })],
            new Dictionary<string, string?>
            {
                ["XDG_DATA_HOME"] = Folder,
                ["BLOCKARENA_ANALYTICS_FILE"] = AnalyticsPath,
                ["BLOCKARENA_ANALYTICS_KEY"] = null,
            });
        var exitCode = app.WaitForExit(TimeSpan.FromMinutes(3));
        Stdout = app.Stdout;
        Stderr = app.Stderr;
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{Stderr}");
        return (JsonObject)JsonNode.Parse(File.ReadAllText(reportPath))!;
    }

    public void Dispose() => folder.Dispose();
}
