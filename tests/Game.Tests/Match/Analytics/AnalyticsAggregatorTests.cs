using BlockArena.Match.Analytics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Match.Analytics;

[Collection("ProcessWide")]
public sealed class AnalyticsAggregatorTests : IDisposable
{
    private const string SecretKey = "SECRETKEY1234567890Z";
    private readonly World world = TestWorld.Create();
    private readonly string file = TestWorld.TempFile("analytics.jsonl");

    public AnalyticsAggregatorTests()
    {
        World.Current = world;
        AnalyticsAggregator.ResetForTests(new AnalyticsSettings(file, SecretKey, "test"));
    }

    public void Dispose()
    {
        AnalyticsAggregator.ResetForTests(null);
        World.Current = null;
    }

    [Fact]
    public void InitializeStartsBothServicesOnceAndNeverWritesOrLogsTheKey()
    {
        AnalyticsAggregator.Initialize();
        AnalyticsAggregator.Initialize();
        Assert.Equal(
            new[] { "progression:initialized", "events:configured", "events:started" },
            AnalyticsAggregator.Records.Select(r => $"{r.Service}:{r.Name}"));
        Assert.Equal(
            ("on", "on", "Verbose"),
            (AnalyticsAggregator.Records[1].Parameters["crashReporting"], AnalyticsAggregator.Records[1].Parameters["logging"], AnalyticsAggregator.Records[1].Parameters["logLevel"]));

        AnalyticsAggregator.OnLevelStarted(2);
        Assert.DoesNotContain(SecretKey, File.ReadAllText(file));
        Assert.DoesNotContain(world.Log.Captured, e => e.Message.Contains(SecretKey));
    }

    [Fact]
    public void AStartedAndCompletedMatchSendsOnePairEachWithTheSameNumber()
    {
        AnalyticsAggregator.Initialize();
        AnalyticsAggregator.OnLevelStarted(2);
        AnalyticsAggregator.OnLevelCompleted(2);
        var sent = AnalyticsAggregator.Records.Skip(3).Select(r => $"{r.Service}|{r.Name}|{string.Join(",", r.Parameters.Select(p => $"{p.Key}={p.Value}"))}");
        Assert.Equal(
            new[]
            {
                "progression|Start|progression=Level2",
                "events|Level 2|Type=Start",
                "progression|Complete|progression=Level2",
                "events|Level 2|Type=Complete",
            },
            sent);

        var lines = File.ReadAllLines(file);
        Assert.Equal(7, lines.Length);
        using var last = System.Text.Json.JsonDocument.Parse(lines[^1]);
        Assert.Equal("Level 2", last.RootElement.GetProperty("name").GetString());
        Assert.Equal("Complete", last.RootElement.GetProperty("parameters").GetProperty("Type").GetString());
    }

    [Fact]
    public void AnUnwritableFileCostsOneWarningAndKeepsTheRecords()
    {
        var blocker = TestWorld.TempFile("not-a-folder");
        File.WriteAllText(blocker, "x");
        AnalyticsAggregator.ResetForTests(new AnalyticsSettings(Path.Combine(blocker, "analytics.jsonl"), SecretKey, "test"));

        AnalyticsAggregator.Initialize();
        AnalyticsAggregator.OnLevelStarted(3);
        AnalyticsAggregator.OnLevelCompleted(3);

        Assert.Single(world.Log.Captured, e => e.Level == LogLevel.Warning);
        Assert.Equal(7, AnalyticsAggregator.Records.Count);
    }

    [Theory]
    [InlineData("PLACEHOLDERKEY000000", true)]
    [InlineData("ABCDEFGHIJ0123456789", true)]
    [InlineData("abcdefghij0123456789", false)]
    [InlineData("ABCDEFGHIJ012345678", false)]
    [InlineData("ABCDEFGHIJ0123456789A", false)]
    [InlineData("ABCDEFGHIJ-123456789", false)]
    public void KeysMustBeTwentyUpperCaseLettersAndDigits(string key, bool wellFormed) =>
        Assert.Equal(wellFormed, AnalyticsSettings.IsWellFormedKey(key));

    [Fact]
    public void SettingsComeFromTheEnvironmentAndABadKeyFallsBackWithoutShowingIt()
    {
        var saved = (Get(AnalyticsSettings.KeyVariable), Get(AnalyticsSettings.FileVariable), Get("XDG_DATA_HOME"), Get(AnalyticsSettings.SettingsFileVariable));
        var warnings = new List<string>();
        try
        {
            var dataHome = Path.GetDirectoryName(file)!;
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
