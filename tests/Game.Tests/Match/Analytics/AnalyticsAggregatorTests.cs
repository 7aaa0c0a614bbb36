using BlockArena.Match.Analytics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Match.Analytics;

public sealed class AnalyticsAggregatorTests : IDisposable
{
    private const string SecretKey = "SECRETKEY1234567890Z";
    private readonly World world = TestWorld.Create();
    private readonly string file = TestWorld.TempFile("analytics.jsonl");
    private readonly CurrentWorldScope current;

    public AnalyticsAggregatorTests()
    {
        current = world.MakeCurrent();
    }

    public void Dispose() => current.Dispose();

    private void UseSettings(string path) => AnalyticsServices.Use(world, new AnalyticsSettings(path, SecretKey, "test"));

    [Fact]
    public void InitializeStartsBothServicesOnceAndNeverWritesOrLogsTheKey()
    {
        UseSettings(file);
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
        UseSettings(file);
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
        UseSettings(Path.Combine(blocker, "analytics.jsonl"));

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
}
