using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Game.Tests.Support;

/// <summary>
/// Runs the built executable headless in its own process, with its own preferences, analytics file and data
/// directory, and reads the report it writes at exit.
/// </summary>
internal sealed class GameProcess
{
    public GameProcess()
    {
        Folder = Path.GetDirectoryName(TestWorld.TempFile("run"))!;
        PrefsPath = Path.Combine(Folder, "prefs.json");
        AnalyticsPath = Path.Combine(Folder, "analytics.jsonl");
    }

    public string Folder { get; }

    public string PrefsPath { get; }

    public string AnalyticsPath { get; }

    public string Stdout { get; private set; } = string.Empty;

    public string Stderr { get; private set; } = string.Empty;

    /// <summary>Runs a script for some seconds and returns the report.</summary>
    public JsonObject Run(string script, double seconds)
    {
        var scriptPath = Path.Combine(Folder, "script.txt");
        var reportPath = Path.Combine(Folder, "report.json");
        File.WriteAllText(scriptPath, script);
        File.Delete(reportPath);

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BlockArena.dll"));
        foreach (var arg in new[] { "--headless", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--prefs", PrefsPath, "--script", scriptPath, "--report", reportPath })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["XDG_DATA_HOME"] = Folder;
        start.Environment["BLOCKARENA_ANALYTICS_FILE"] = AnalyticsPath;
        start.Environment.Remove("BLOCKARENA_ANALYTICS_KEY");

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish its run");
        }

        Stdout = stdout.Result;
        Stderr = stderr.Result;
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}\n{Stderr}");
        return (JsonObject)JsonNode.Parse(File.ReadAllText(reportPath))!;
    }
}
