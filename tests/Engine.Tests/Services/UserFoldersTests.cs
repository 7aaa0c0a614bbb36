namespace Engine.Tests.Services;

/// <summary>Changes XDG variables and HOME, so it must not run beside other tests.</summary>
[Collection("ProcessWide")]
public sealed class UserFoldersTests : IDisposable
{
    private static readonly string[] TouchedVariables = ["XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_STATE_HOME", "HOME"];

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
    [InlineData("/cfg", "/data", "/state", "/cfg", "/data", "/state")]
    [InlineData(null, null, null, "/home-dir/.config", "/home-dir/.local/share", "/home-dir/.local/state")]
    [InlineData("", "", "", "/home-dir/.config", "/home-dir/.local/share", "/home-dir/.local/state")]
    [InlineData("rel/cfg", "rel/data", "rel/state", "/home-dir/.config", "/home-dir/.local/share", "/home-dir/.local/state")]
    public void XdgFoldersWinOnlyWhenAbsolute(string? config, string? data, string? state, string expectedConfig, string expectedData,
        string expectedState)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the expected paths are Linux ones");

        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", state);
        Environment.SetEnvironmentVariable("HOME", "/home-dir");

        Assert.Equal(
            (expectedConfig, expectedData, expectedState),
            (UserFolders.ConfigDirectory(), UserFolders.DataDirectory(), UserFolders.StateDirectory()));
    }
}
