using Engine;
using Engine.Audio;
using Engine.UI;
using Engine.Window;
using Engine.Window.Audio;
using Engine.Window.Native;
using Engine.Window.Ui;

namespace App;

/// <summary>
/// The real window: the UI drawn over the 3D view, real input unless a script drives the run (then only the script
/// feeds input, so the run matches the headless one), and a PNG of the last frame when asked.
/// </summary>
public sealed class WindowRunner : IWindowRunner
{
    public bool IsDisplayUsable(out string reason)
    {
        // A broken install is not a missing display: say what is wrong with the game's own files.
        if (!RaylibNative.TryLoad(out var problem))
        {
            throw new BrokenInstallException($"{problem}; {InstallCheck.RestoreHint}");
        }

        return DisplayProbe.IsUsable(out reason);
    }

    public Task<string?> StartDisplayCheck()
    {
        if (!RaylibNative.TryLoad(out var problem))
        {
            throw new BrokenInstallException($"{problem}; {InstallCheck.RestoreHint}");
        }

        // The child copy that opens a test window takes a few hundred milliseconds: it runs while the scene loads.
        return DisplayProbe.Start();
    }

    /// <summary>
    /// The smallest window the HUD is laid out for: below it the menu's buttons would overlap (they did at
    /// 300 x 300). Small enough for a 960 x 540 landscape window.
    /// </summary>
    public const int MinimumWidth = 400;

    public const int MinimumHeight = 500;

    private GameWindow? opened;

    public Func<IDisposable>? PrepareEarlyOpen(World world, WindowRunRequest request)
    {
        var open = GameWindow.PrepareOpen(world, OptionsFor(request));
        return () =>
        {
            InstallDisplayWatch(world);
            RaylibTraceLog.Install(world.Log);
            opened = open();
            InstallDisplayWatch(world);
            return opened;
        };
    }

    public void Run(World world, WindowRunRequest request)
    {
        GameWindow window;
        if (opened is not null)
        {
            (window, opened) = (opened, null);
        }
        else
        {
            // Set before the window opens, so a display lost during the set-up is caught too, and again after, in
            // case the set-up put its own handler in place.
            InstallDisplayWatch(world);
            RaylibTraceLog.Install(world.Log);
            window = new GameWindow(world, OptionsFor(request));
            InstallDisplayWatch(world);
        }

        using var owned = window;
        if (!window.IsAttached)
        {
            window.Attach(world);
        }

        using var speakers = SpeakerOutput.TryOpen(AudioMixer.Of(world), world.Log);
        using var ui = new UiOverlayDrawer();
        window.AddOverlay(ui);
        world.SetService<ITextMeasurer>(ui.TextMeasurer);

        // The window is set up: from here on a lost display is reported as such (and tests wait for this line).
        world.Log.Info($"window open, {world.Screen.Width}x{world.Screen.Height}");

        var script = request.Script;
        window.FeedRealInput = script is null;
        window.FixedFrameSeconds = request.Lockstep ? AppRunner.HeadlessFrameSeconds : null;
        Action<World>? beforeFrame = script is null ? null : script.BeforeFrame;
        window.Run(
            w => !w.QuitRequested && !request.Stop.IsRequested && !request.Limits.Reached(w),
            beforeFrame,
            request.ScreenshotPath);
    }

    private static WindowOptions OptionsFor(WindowRunRequest request)
    {
        var windowOptions = new WindowOptions
        {
            Title = AppRunner.AppName,
            RememberPlacement = request.Script is null && request.Size is null,
            MinWidth = MinimumWidth,
            MinHeight = MinimumHeight,
        };
        if (request.Size is { } size)
        {
            (windowOptions.Width, windowOptions.Height) = size;
        }

        return windowOptions;
    }

    /// <summary>A lost display, or the window destroyed under us, ends the run with its report instead of a crash.</summary>
    private static void InstallDisplayWatch(World world)
    {
        void DisplayLost() => Environment.Exit(world.GetService<RunEnding>()?.EndNow("the connection to the display was lost") ?? 1);

        // An X error outside GLFW's own guarded calls means the window is gone under us (another client destroyed
        // it): end the run as for a lost display instead of letting libX11 end the process without a report.
        void WindowGone(int code) => Environment.Exit(world.GetService<RunEnding>()?.EndNow(
            $"the window was destroyed by another program (X error {code}: {X11ErrorName(code)})") ?? 1);
        X11ConnectionWatch.Install(DisplayLost, WindowGone);
    }

    private static string X11ErrorName(int code) => code switch
    {
        3 => "BadWindow",
        8 => "BadMatch",
        9 => "BadDrawable",
        13 => "BadGC",
        _ => "X protocol error",
    };
}
