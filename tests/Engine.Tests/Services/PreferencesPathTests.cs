namespace Engine.Tests.Services;

/// <summary>Changes XDG_CONFIG_HOME and HOME, so it must not run beside other tests.</summary>
[Collection("ProcessWide")]
public sealed class PreferencesPathTests : IDisposable
{
    private const string OverrideVariable = "ENGINE_TESTS_PREFS_PATH";
    private static readonly string[] TouchedVariables = [OverrideVariable, "XDG_CONFIG_HOME", "HOME"];

    private readonly Dictionary<string, string?> saved = TouchedVariables.ToDictionary(
        name => name, Environment.GetEnvironmentVariable);

    public void Dispose()
    {
        foreach (var (name, value) in saved)
        {
            Environment.SetEnvironmentVariable(name, value);
        }
    }

    [Theory]
    [InlineData("/explicit/p.json", "/from-env/p.json", "/xdg", "/explicit/p.json")]
    [InlineData(null, "/from-env/p.json", "/xdg", "/from-env/p.json")]
    [InlineData("", "/from-env/p.json", "/xdg", "/from-env/p.json")]
    [InlineData(null, "", "/xdg", "/xdg/TestApp/prefs.json")]
    [InlineData(null, null, "/xdg", "/xdg/TestApp/prefs.json")]
    [InlineData(null, null, "", "/home-dir/.config/TestApp/prefs.json")]
    [InlineData(null, null, null, "/home-dir/.config/TestApp/prefs.json")]
    [InlineData(null, null, "relative/xdg", "/home-dir/.config/TestApp/prefs.json")]
    public void ExplicitPathBeatsVariableBeatsPlatformFolder(
        string? explicitPath, string? variableValue, string? xdgConfigHome, string expected)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the expected paths are Linux ones");

        Environment.SetEnvironmentVariable(OverrideVariable, variableValue);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", xdgConfigHome);
        Environment.SetEnvironmentVariable("HOME", "/home-dir");

        Assert.Equal(expected, Preferences.ResolvePath("TestApp", explicitPath, OverrideVariable));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    public void AnAppNameThatIsNotOneFolderIsRejected(string appName)
    {
        Assert.Throws<ArgumentException>(() => Preferences.ResolvePath(appName, "/explicit/p.json", null));
    }
}
