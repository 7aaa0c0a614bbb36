using System.Diagnostics;
using System.Text.Json;

namespace Window.Tests;

/// <summary>
/// The game in its real window, driven from outside with xdotool as a player would: quick clicks, keys, and what
/// the window remembers between starts. Without a display or xdotool the tests are skipped.
/// </summary>
[Collection("Window")]
public sealed class GameWindowTests : IDisposable
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);

    /// <summary>The Play button's centre in a 540 × 960 window, from the top left.</summary>
    private const string PlayX = "270";
    private const string PlayY = "605";

    private readonly VirtualScreen screen;
    private readonly string directory = Path.Combine(Path.GetTempPath(), "game-window-tests-" + Guid.NewGuid().ToString("N"));

    public GameWindowTests(VirtualScreen screen)
    {
        this.screen = screen;
        Directory.CreateDirectory(directory);
    }

    private string Prefs => Path.Combine(directory, "prefs.json");

    private string ReportPath => Path.Combine(directory, "report.json");

    [Fact]
    public void AnInstantClickOnPlayStartsTheMatch()
    {
        var xdotool = Driver();

        using var app = Start("--seconds", "6");
        var window = xdotool.WaitForWindow(app);
        Assert.False(string.IsNullOrEmpty(window), $"no window appeared\nstderr:\n{app.Stderr}");

        // xdotool's click sends press and release back to back: both reach the game between two frames.
        xdotool.Run("mousemove", "--window", window, PlayX, PlayY);
        xdotool.Run("click", "1");

        var hud = Finish(app);
        Assert.False(hud.GetProperty("panels").GetProperty("mainMenuPanel").GetBoolean(), "the menu is still up");
        Assert.True(hud.GetProperty("panels").GetProperty("timeText").GetBoolean(), "the timer is not shown");
    }

    [Fact]
    public void TabAndEnterAloneStartAMatchFromTheMenu()
    {
        var xdotool = Driver();

        using var app = Start("--seconds", "8");
        var window = xdotool.WaitForWindow(app);
        Assert.False(string.IsNullOrEmpty(window), $"no window appeared\nstderr:\n{app.Stderr}");

        // Play has the focus on the menu: Tab moves to Settings, Quit and round to Play again, Enter presses it.
        // Keys far enough apart that each lands in a frame of its own even on a loaded machine: two taps of the same
        // key inside one frame count once, as for any key state read once a frame.
        // Keys sent before the menu's first frame has ended find no menu to move through: wait for the game to say
        // it takes input (a loaded machine can take seconds to lay the scene out).
        WaitForFirstFrame(app);
        foreach (var key in new[] { "Tab", "Tab", "Tab", "Return" })
        {
            xdotool.Run("key", "--window", window, key);
            Thread.Sleep(600);
        }

        var hud = Finish(app);
        Assert.False(hud.GetProperty("panels").GetProperty("mainMenuPanel").GetBoolean(), "the menu is still up");
        Assert.True(hud.GetProperty("panels").GetProperty("timeText").GetBoolean(), "the timer is not shown");
    }

    [Fact]
    public void TheFirstWindowFitsA1366By768ScreenInPortrait()
    {
        using var small = VirtualScreen.OfSize("1366x768");
        small.Require();
        var png = Path.Combine(directory, "first.png");
        using var app = AppProcess.Start(["--seconds", "2", "--screenshot", png, "--prefs", Prefs],
            new Dictionary<string, string?> { ["DISPLAY"] = small.Display });
        var exitCode = app.WaitForExit(RunTimeout);
        Assert.True(exitCode == 0, $"exit code {exitCode}\nstderr:\n{app.Stderr}");

        // No window manager under Xvfb, so no title bar: the whole height, 9:16.
        var image = PngImage.Load(png);
        Assert.Equal((432, 768), (image.Width, image.Height));
        var prefs = new Engine.Preferences(Prefs, new Engine.Log { WriteToConsole = false });
        Assert.Equal((432, 768), (prefs.GetInt("WindowWidth"), prefs.GetInt("WindowHeight")));
    }

    [Fact]
    public void AScreenOfTwiceTheDensityGetsTwiceThePixelsAndTheSameWindow()
    {
        // The density a desktop announces (Xft.dpi), on a screen of its own: it outlives this run's clients.
        using var dense = VirtualScreen.OfSize("1280x2048");
        dense.Require();
        var xprop = VirtualScreen.FindOnPath("xprop");
        VirtualScreen.Unavailable(xprop is null, "xprop (x11-utils) is not installed: the screen's density cannot be set");
        using (var set = Process.Start(new ProcessStartInfo(xprop, ["-root", "-format", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", "Xft.dpi: 192"])
        {
            Environment = { ["DISPLAY"] = dense.Display },
        })!)
        {
            set.WaitForExit();
        }

        var png = Path.Combine(directory, "dense.png");
        using var app = AppProcess.Start(["--seconds", "2", "--screenshot", png, "--prefs", Prefs, "--size", "540x960"],
            new Dictionary<string, string?> { ["DISPLAY"] = dense.Display });
        var exitCode = app.WaitForExit(RunTimeout);
        Assert.True(exitCode == 0, $"exit code {exitCode}\nstderr:\n{app.Stderr}");

        // The picture has the screen's pixels; the game still lays out a 540 x 960 window.
        var image = PngImage.Load(png);
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        Assert.Contains("window open, 540x960", app.Stderr);
    }

    [Fact]
    public void EscapePausesAndResumesAndTheTimerCountsOnlyUnpausedTime()
    {
        var xdotool = Driver();

        using var app = Start("--seconds", "9");
        var window = xdotool.WaitForWindow(app);
        Assert.False(string.IsNullOrEmpty(window), $"no window appeared\nstderr:\n{app.Stderr}");
        WaitForFirstFrame(app);
        xdotool.Run("mousemove", "--window", window, PlayX, PlayY);
        xdotool.Run("click", "1");
        Thread.Sleep(1500); // the match under way, even where frames come slowly
        xdotool.Run("key", "--window", window, "Escape");
        Thread.Sleep(3000);
        xdotool.Run("key", "--window", window, "Escape");

        var (hud, root) = FinishWithRoot(app);
        Assert.False(hud.GetProperty("panels").GetProperty("pausePanel").GetBoolean(), "still paused");
        var unscaled = root.GetProperty("unscaledTime").GetDouble();
        var game = root.GetProperty("gameTime").GetDouble();
        var played = 119.0 - hud.GetProperty("time").GetDouble();
        Assert.True(unscaled - game > 2.5, $"the pause should have frozen about 3 s: unscaled {unscaled}, game {game}");
        Assert.True(played > 0.5 && played <= game + 0.05, $"the timer ran {played} s of {game} s of game time");
    }

    [Fact]
    public void F11TogglesFullscreenAndTheNextStartRestoresItAndTheRememberedSize()
    {
        var xdotool = Driver();

        var prefs = new Engine.Preferences(Prefs, new Engine.Log { WriteToConsole = false });
        prefs.SetInt("WindowWidth", 600);
        prefs.SetInt("WindowHeight", 720);
        Assert.Equal((600, 720), ShotSize(xdotool, pressF11: false));

        var fullscreen = ShotSize(xdotool, pressF11: true);
        Assert.True(fullscreen.Width > 600 && fullscreen.Height > 720, $"F11 gave {fullscreen}");
        prefs = new Engine.Preferences(Prefs, new Engine.Log { WriteToConsole = false });
        Assert.Equal((1, 600, 720), (prefs.GetInt("WindowFullscreen"), prefs.GetInt("WindowWidth"), prefs.GetInt("WindowHeight")));

        Assert.Equal(fullscreen, ShotSize(xdotool, pressF11: false)); // restored fullscreen
        Assert.Equal((600, 720), ShotSize(xdotool, pressF11: true));  // and back to the remembered size

        // A size that no longer fits the screen gives way to the first start's: the largest 9:16 on the 1280 x 1024 screen.
        prefs = new Engine.Preferences(Prefs, new Engine.Log { WriteToConsole = false });
        prefs.SetInt("WindowWidth", 20000);
        Assert.Equal((576, 1024), ShotSize(xdotool, pressF11: false));
    }

    private (int Width, int Height) ShotSize(Xdotool xdotool, bool pressF11)
    {
        var png = Path.Combine(directory, "shot.png");
        using var app = Start("--seconds", "4", "--screenshot", png);
        var window = xdotool.WaitForWindow(app);
        Assert.False(string.IsNullOrEmpty(window), $"no window appeared\nstderr:\n{app.Stderr}");
        if (pressF11)
        {
            // The window shows before the scene has loaded: a key sent before the first frame has ended can go
            // unread (pressed and released before the first look at the keys).
            WaitForFirstFrame(app);
            xdotool.Run("key", "--window", window, "F11");
        }

        Finish(app);
        var image = PngImage.Load(png);
        return (image.Width, image.Height);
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

    private Xdotool Driver()
    {
        screen.Require();
        var driver = Xdotool.Find(screen.Display!);
        VirtualScreen.Unavailable(driver is null, "xdotool is not installed: the window cannot be driven");
        return driver;
    }

    private static void WaitForFirstFrame(AppProcess app)
    {
        var deadline = DateTime.UtcNow + RunTimeout;
        while (!app.Stderr.Contains("first frame", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, $"the first frame never ended\nstderr:\n{app.Stderr}");
            Thread.Sleep(50);
        }
    }

    private AppProcess Start(params string[] arguments) =>
        AppProcess.Start([.. arguments, "--prefs", Prefs, "--report", ReportPath], new Dictionary<string, string?> { ["DISPLAY"] = screen.Display });

    /// <summary>Waits for a clean exit and returns the report's hud section.</summary>
    private JsonElement Finish(AppProcess app) => FinishWithRoot(app).Hud;

    private (JsonElement Hud, JsonElement Root) FinishWithRoot(AppProcess app)
    {
        var exitCode = app.WaitForExit(RunTimeout);
        Assert.True(exitCode == 0, $"exit code {exitCode}\nstdout:\n{app.Stdout}\nstderr:\n{app.Stderr}");
        using var json = JsonDocument.Parse(File.ReadAllText(ReportPath));
        var root = json.RootElement.Clone();
        return (root.GetProperty("hud"), root);
    }
}
