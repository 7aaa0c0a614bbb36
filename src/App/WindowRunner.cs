using Engine;
using Engine.UI;
using Engine.Window;
using Engine.Window.Ui;

namespace App;

/// <summary>
/// The real window: the UI drawn over the 3D view, real input unless a script drives the run (then only the script
/// feeds input, so the run matches the headless one), and a PNG of the last frame when asked.
/// </summary>
public sealed class WindowRunner : IWindowRunner
{
    public bool IsDisplayUsable(out string reason) => DisplayProbe.IsUsable(out reason);

    public void Run(World world, WindowRunRequest request)
    {
        using var window = new GameWindow(world, new WindowOptions { Title = AppRunner.AppName });
        using var ui = new UiOverlayDrawer();
        window.AddOverlay(ui);
        world.SetService<ITextMeasurer>(ui.TextMeasurer);

        var script = request.Script;
        window.FeedRealInput = script is null;
        window.FixedFrameSeconds = request.Lockstep ? AppRunner.HeadlessFrameSeconds : null;
        Action<World>? beforeFrame = script is null ? null : script.BeforeFrame;
        window.Run(
            w => !w.QuitRequested && !request.Stop.IsRequested && !request.Limits.Reached(w),
            beforeFrame,
            request.ScreenshotPath);
    }
}
