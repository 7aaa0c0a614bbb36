using BlockArena.Match.Analytics;
using Game.Tests.Support;

namespace Game.Tests.Match.Analytics;

/// <summary>The analytics settings read from environment variables, which the whole process shares.</summary>
[Collection("ProcessWide")]
public sealed class AnalyticsSettingsEnvironmentTests
{
    private const string SecretKey = "SECRETKEY1234567890Z";

    [Fact]
    public void SettingsComeFromTheEnvironmentAndABadKeyFallsBackWithoutShowingIt()
    {
        var saved = (Get(AnalyticsSettings.KeyVariable), Get(AnalyticsSettings.FileVariable), Get("XDG_DATA_HOME"), Get(AnalyticsSettings.SettingsFileVariable));
        var warnings = new List<string>();
        try
        {
            var dataHome = Path.GetDirectoryName(TestWorld.TempFile("analytics.jsonl"))!;
            Environment.SetEnvironmentVariable(AnalyticsSettings.FileVariable, null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
            Environment.SetEnvironmentVariable(AnalyticsSettings.SettingsFileVariable, Path.Combine(dataHome, "none.json"));
            Environment.SetEnvironmentVariable(AnalyticsSettings.KeyVariable, null);
            var plain = AnalyticsSettings.FromEnvironment(warnings.Add);
            Assert.Equal((AnalyticsSettings.PlaceholderKey, "placeholder"), (plain.Key, plain.KeySource));
            if (OperatingSystem.IsLinux())
            {
                Assert.Equal(Path.Combine(dataHome, "BlockArena", "analytics.jsonl"), plain.FilePath);
            }

            var settingsFile = Path.Combine(dataHome, "settings.json");
            File.WriteAllText(settingsFile, "{\"eventAnalyticsKey\":\"" + SecretKey + "\"}");
            Environment.SetEnvironmentVariable(AnalyticsSettings.SettingsFileVariable, settingsFile);
            Assert.Equal(SecretKey, AnalyticsSettings.FromEnvironment(warnings.Add).Key);

            Environment.SetEnvironmentVariable(AnalyticsSettings.KeyVariable, "short-secret");
            Assert.Equal(AnalyticsSettings.PlaceholderKey, AnalyticsSettings.FromEnvironment(warnings.Add).Key);
            var warning = Assert.Single(warnings);
            Assert.DoesNotContain("short-secret", warning);
        }
        finally
        {
            Environment.SetEnvironmentVariable(AnalyticsSettings.KeyVariable, saved.Item1);
            Environment.SetEnvironmentVariable(AnalyticsSettings.FileVariable, saved.Item2);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Item3);
            Environment.SetEnvironmentVariable(AnalyticsSettings.SettingsFileVariable, saved.Item4);
        }
    }

    private static string? Get(string name) => Environment.GetEnvironmentVariable(name);
}
