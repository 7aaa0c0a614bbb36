namespace Window.Tests;

/// <summary>
/// Without a usable display the executable says so in one line and exits non-zero instead of crashing in the
/// window set-up. These need no display at all, so they run everywhere.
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
}
