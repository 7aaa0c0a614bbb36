namespace App.Tests;

public class AppOptionsParserTests
{
    [Fact]
    public void EveryOptionIsReadInEitherForm()
    {
        var options = AppOptionsParser.Parse(
        [
            "--headless", "--seed", "-7", "--frames=120", "--prefs", "p.json", "--script", "s.txt",
            "--report=r.json", "--scene", "WindowTest",
        ]);

        Assert.True(options.Headless);
        Assert.Equal(-7, options.Seed);
        Assert.Equal(120, options.Frames);
        Assert.Null(options.Seconds);
        Assert.Equal("p.json", options.PrefsPath);
        Assert.Equal("s.txt", options.ScriptPath);
        Assert.Equal("r.json", options.ReportPath);
        Assert.Equal("WindowTest", options.Scene);
        Assert.Null(options.ScreenshotPath);
        Assert.Null(options.WindowSize);
        Assert.Equal((960, 540), AppOptionsParser.Parse(["--size", "960x540"]).WindowSize);
    }

    [Fact]
    public void DefaultsAreAWindowSeedZeroNoLimitsAndTheFirstScene()
    {
        var options = AppOptionsParser.Parse([]);
        Assert.False(options.Headless);
        Assert.Equal(0, options.Seed);
        Assert.Null(options.Frames);
        Assert.Null(options.Seconds);
        Assert.Null(options.Scene);
        Assert.Equal(2.5, AppOptionsParser.Parse(["--seconds", "2.5"]).Seconds);
        Assert.True(AppOptionsParser.Parse(["--frames", "1", "--help"]).ShowHelp);
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--seed", "option --seed needs a value")]
    [InlineData("--seed --headless", "option --seed needs a value")]
    [InlineData("--seed=", "option --seed needs a value")]
    [InlineData("--seed 1.5", "--seed needs a whole number, not '1.5'")]
    [InlineData("--seed 99999999999", "--seed must be between -2147483648 and 2147483647")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not '0'")]
    [InlineData("--frames -3", "--frames needs a whole number of at least 1, not '-3'")]
    [InlineData("--seconds 0", "--seconds needs a number of seconds above 0, not '0'")]
    [InlineData("--seconds 1,5", "--seconds needs a number of seconds above 0, not '1,5'")]
    [InlineData("--seconds NaN", "--seconds needs a number")]
    [InlineData("--frames 5 --seconds 1", "--frames and --seconds cannot be combined")]
    [InlineData("--autopilot --script s.txt", "--script and --autopilot cannot be combined")]
    [InlineData("--seed 1 --seed 2", "option --seed is given more than once")]
    [InlineData("--headless=yes", "option --headless takes no value")]
    [InlineData("--headless --screenshot x.png", "--screenshot needs a window")]
    [InlineData("--headless --size 960x540", "--size needs a window")]
    [InlineData("--size 960", "--size needs a width and height in pixels from 64 to 8192 as WxH (e.g. 960x540), not '960'")]
    [InlineData("--size 32x540", "not '32x540'")]
    [InlineData("--size -960x540", "not '-960x540'")]
    [InlineData("--report /no/such/folder/r.json", "option --report: folder '/no/such/folder' does not exist")]
    [InlineData("--screenshot /no/such/folder/s.png", "option --screenshot: folder '/no/such/folder' does not exist")]
    [InlineData("--report /tmp", "option --report: '/tmp' is a folder")]
    [InlineData("--prefs /tmp/", "option --prefs: '/tmp/' is a folder")]
    public void BadCommandLinesAreRefusedWithAMessageNamingTheProblem(string commandLine, string expected)
    {
        var args = commandLine.Split(' ');
        var error = Assert.Throws<UsageException>(() => AppOptionsParser.Parse(args));
        Assert.Contains(expected, error.Message);
    }
}
