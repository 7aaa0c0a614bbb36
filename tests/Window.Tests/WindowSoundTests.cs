using System.Text.Json;

namespace Window.Tests;

/// <summary>
/// The window's sound: the executable asks for the speakers (a machine without any says so in one line and plays
/// on silent) and records what it sends them, as a headless run does.
/// </summary>
[Collection("Window")]
public sealed class WindowSoundTests(VirtualScreen screen) : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void AWindowRunOpensTheSpeakersOrSaysItCannotAndRecordsWhatItPlays()
    {
        screen.Require();

        var wav = temp.File("window.wav");
        var report = temp.File("report.json");
        using var app = AppProcess.Start(
            ["--seconds", "2", "--audio-out", wav, "--report", report, "--prefs", temp.File("prefs.json")],
            new Dictionary<string, string?> { ["DISPLAY"] = screen.Display });
        var exitCode = app.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exitCode == 0, $"exit code {exitCode}\nstdout:\n{app.Stdout}\nstderr:\n{app.Stderr}");

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var audio = json.RootElement.GetProperty("audio");
        var device = audio.GetProperty("device").GetString();
        Assert.Contains(device, new[] { "opened", "failed" });
        Assert.Equal(device == "failed", app.Stderr.Contains("no audio device could be opened: the game runs silent", StringComparison.Ordinal));
        Assert.DoesNotContain("ALSA lib", app.Stderr, StringComparison.Ordinal);

        // The menu's music, as long as the run's frames lasted (a loaded machine may draw the last frame late, so
        // the length is checked against the frames' own time, not the wall clock's two seconds).
        var seconds = audio.GetProperty("seconds").GetDouble();
        Assert.True(seconds >= 1.9, $"{seconds} s recorded");
        Assert.Equal(json.RootElement.GetProperty("unscaledTime").GetDouble(), seconds, 0.001);
        Assert.Equal(44 + ((long)Math.Round(seconds * 48_000) * 4), new FileInfo(wav).Length);
        Assert.Equal(1, audio.GetProperty("started").GetProperty("menuMusic").GetInt32());
    }
}
