namespace Window.Tests;

/// <summary>
/// A display that cannot give the window its OpenGL 3.3 context is refused in one line before any window opens:
/// the window's own set-up would end the process with a segfault there. The driver is broken through Mesa's own
/// variables, which reach only the game's process, not the X server.
/// </summary>
[Collection("Window")]
public sealed class DisplayCheckTests(VirtualScreen screen)
{
    private const string Message = "no display found: run with --headless, or under a virtual screen such as xvfb-run";

    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("LIBGL_DRIVERS_PATH", "/no/such/driver/folder")]
    [InlineData("MESA_GL_VERSION_OVERRIDE", "2.1")]
    public void ADriverThatCannotMakeTheWindowsContextIsRefused(string variable, string value)
    {
        screen.Require();
        AssertRefused(screen.Display, variable, value, "OpenGL 3.3 context");
    }

    [Fact]
    public void AnXServerWithoutGlxIsRefused()
    {
        using var noGlx = VirtualScreen.WithoutGlx();
        VirtualScreen.Unavailable(!noGlx.Started, "Xvfb is not installed: no X server without GLX can be started");
        AssertRefused(noGlx.Display, null, null, "no GLX");
    }

    private static void AssertRefused(string? display, string? variable, string? value, string reason)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display };
        if (variable is not null)
        {
            environment[variable] = value;
        }

        using var app = AppProcess.Start(["--scene", "WindowTest", "--frames", "5"], environment);
        var exitCode = app.WaitForExit(RunTimeout);
        var said = app.Stdout + app.Stderr;
        Assert.True(exitCode == 1, $"exit code {exitCode}\n{said}");
        Assert.Contains(Message, said);
        Assert.Contains(reason, said);
        Assert.DoesNotContain("window open", said);
    }
}
