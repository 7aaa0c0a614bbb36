using System.Text.Json;

namespace Window.Tests;

/// <summary>
/// The built executable's real window under an X display (Xvfb in CI): it draws the window test scene and
/// saves it, and a click driven from outside with xdotool reaches the scene's button. Without a display (no
/// Xvfb to start and no DISPLAY) or without xdotool they show as skipped, and fail under CI.
/// </summary>
[Collection("Window")]
public sealed class ExecutableWindowTests : IDisposable
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);

    private readonly VirtualScreen screen;
    private readonly ITestOutputHelper output;
    private readonly string directory = Path.Combine(Path.GetTempPath(), "window-tests-" + Guid.NewGuid().ToString("N"));

    public ExecutableWindowTests(VirtualScreen screen, ITestOutputHelper output)
    {
        this.screen = screen;
        this.output = output;
        Directory.CreateDirectory(directory);
    }

    [Fact]
    public void ScreenshotOfTheTestSceneHasTheWindowSizeAndARealPicture()
    {
        screen.Require();

        var png = Path.Combine(directory, "shot.png");
        using var app = AppProcess.Start(["--scene", "WindowTest", "--seconds", "2", "--screenshot", png], DisplayEnvironment());
        var exitCode = app.WaitForExit(RunTimeout);
        Assert.True(exitCode == 0, $"exit code {exitCode}\nstdout:\n{app.Stdout}\nstderr:\n{app.Stderr}");

        // A first start: the largest 9:16 window on the 1280 x 1024 screen.
        var image = PngImage.Load(png);
        Assert.Equal((576, 1024), (image.Width, image.Height));

        // A blank or single-colour frame (a failed 3D pass, a missing clear) has few colours or one that fills it.
        var counts = new Dictionary<int, int>();
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var c = image.GetRgb(x, y);
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        }

        Assert.True(counts.Count >= 100, $"only {counts.Count} distinct colours");
        Assert.True(counts.Values.Max() < image.Width * image.Height * 0.8, "one colour covers most of the frame");
    }

    [Fact]
    public void AWindowedRunKeepsItsLogInTheStateFolderAndLeavesStdoutEmpty()
    {
        screen.Require();

        var state = Path.Combine(directory, "state");
        var environment = DisplayEnvironment();
        environment["XDG_STATE_HOME"] = state;
        using var app = AppProcess.Start(["--scene", "WindowTest", "--frames", "5"], environment);
        var exitCode = app.WaitForExit(RunTimeout);
        Assert.True(exitCode == 0, $"exit code {exitCode}\nstderr:\n{app.Stderr}");

        // raylib's own messages go through the log too: stdout stays the program's output alone.
        Assert.Equal(string.Empty, app.Stdout);
        var log = File.ReadAllText(Path.Combine(state, "BlockArena", "log.txt"));
        Assert.StartsWith("BlockArena 1.", log);
        Assert.Contains("[info] scene WindowTest, seed 0, window", log);
        Assert.Contains("[info] window open", log);
    }

    [Fact]
    public void AWindowAskedForBelowTheSmallestSizeOpensAtIt()
    {
        screen.Require();

        var png = Path.Combine(directory, "small.png");
        var environment = DisplayEnvironment();
        environment["XDG_CONFIG_HOME"] = Path.Combine(directory, "config");
        environment["XDG_DATA_HOME"] = Path.Combine(directory, "data");
        using var app = AppProcess.Start(["--scene", "WindowTest", "--seconds", "1.5", "--size", "300x300", "--screenshot", png], environment);
        var exitCode = app.WaitForExit(RunTimeout);
        Assert.True(exitCode == 0, $"exit code {exitCode}\nstdout:\n{app.Stdout}\nstderr:\n{app.Stderr}");
        var image = PngImage.Load(png);
        Assert.Equal((400, 500), (image.Width, image.Height)); // the executable's smallest window
    }

    [Fact]
    public void ClickFromXdotoolOnTheWindowCentreReachesTheTestButton()
    {
        screen.Require();

        var xdotool = Xdotool.Find(screen.Display!);
        VirtualScreen.Unavailable(xdotool is null, "xdotool is not installed: the click cannot be driven");

        var report = Path.Combine(directory, "report.json");
        using var app = AppProcess.Start(["--scene", "WindowTest", "--seconds", "8", "--report", report], DisplayEnvironment());

        var window = xdotool.WaitForWindow(app);
        Assert.False(string.IsNullOrEmpty(window), $"no window of the executable appeared\nstderr:\n{app.Stderr}");

        // Press, hold a few frames, release: a press and release inside one frame would be lost. A click that
        // came before the button was up is tried again.
        for (var attempt = 0; attempt < 3 && !app.Stdout.Contains("TestButton clicked"); attempt++)
        {
            xdotool.Run("mousemove", "--window", window, "270", "480");
            xdotool.Run("mousedown", "1");
            Thread.Sleep(200);
            xdotool.Run("mouseup", "1");
            Thread.Sleep(1000);
        }

        var exitCode = app.WaitForExit(RunTimeout);
        Assert.True(exitCode == 0, $"exit code {exitCode}\nstdout:\n{app.Stdout}\nstderr:\n{app.Stderr}");
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var clicks = json.RootElement.GetProperty("windowTest").GetProperty("clicks").GetInt32();
        Assert.True(clicks >= 1, $"the report counts {clicks} clicks\nstdout:\n{app.Stdout}");
        Assert.Contains("TestButton clicked", app.Stdout);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private Dictionary<string, string?> DisplayEnvironment() => new() { ["DISPLAY"] = screen.Display };
}
