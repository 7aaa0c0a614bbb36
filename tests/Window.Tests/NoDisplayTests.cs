namespace Window.Tests;

/// <summary>
/// Without a usable display the executable says so in one line and exits non-zero instead of crashing in the
/// window set-up, while what needs no window (help, version, the settings list, refusals) answers as usual.
/// These need no display at all, so they run everywhere.
/// </summary>
public sealed class NoDisplayTests
{
    private const string Message = "no display found: run with --headless, or under a virtual screen such as xvfb-run";

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(":4077")]
    public void WindowedRunWithoutAUsableDisplayPrintsTheMessageAndFails(string? display)
    {
        using var app = AppProcess.Start(["--scene", "WindowTest", "--seconds", "1"], new Dictionary<string, string?> { ["DISPLAY"] = display });
        var exitCode = app.WaitForExit(TimeSpan.FromSeconds(60));

        Assert.NotEqual(0, exitCode);
        Assert.NotEqual(139, exitCode);
        Assert.Contains(Message, app.Stdout + app.Stderr);
    }

    [Theory]
    [InlineData("--help", 0, "Usage: BlockArena [options]")]
    [InlineData("-h", 0, "--version")]
    [InlineData("--version", 0, "BlockArena 1.")]
    [InlineData("--list-settings", 0, "GameController.time = ")]
    [InlineData("--set Nope.x=1", 2, "BlockArena: unknown setting 'Nope.x'")]
    [InlineData("--set GameController.time=soon", 2, "BlockArena: setting GameController.time: needs a number")]
    [InlineData("--frames soon", 2, "BlockArena: option --frames")]
    [InlineData("--scene Nowhere", 2, "BlockArena: option --scene: no scene named 'Nowhere'")]
    public void WhatNeedsNoWindowAnswersWithoutADisplay(string arguments, int exitCode, string answer)
    {
        using var app = AppProcess.Start(
            arguments.Split(' '), new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(exitCode, app.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains(answer, exitCode == 0 ? app.Stdout : app.Stderr);
        Assert.DoesNotContain(Message, app.Stdout + app.Stderr);
    }
}
