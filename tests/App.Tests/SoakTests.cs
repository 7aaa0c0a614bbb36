using System.Globalization;

namespace App.Tests;

/// <summary>
/// Half an hour of game time in back-to-back matches (a few seconds of real time). Set BLOCKARENA_SOAK_MINUTES
/// for a longer soak; the figures are printed with the test's output (see the README).
/// </summary>
[Collection("ProcessWide")]
public sealed class SoakTests : IDisposable
{
    private const double DefaultMinutes = 30;
    private readonly TempFolder temp = new();
    private readonly ITestOutputHelper output;
    private readonly string? analyticsFile = Environment.GetEnvironmentVariable("BLOCKARENA_ANALYTICS_FILE");

    public SoakTests(ITestOutputHelper output)
    {
        this.output = output;
        // The matches report to analytics; keep that out of the user's own data folder.
        Environment.SetEnvironmentVariable("BLOCKARENA_ANALYTICS_FILE", temp.File("analytics.jsonl"));
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("BLOCKARENA_ANALYTICS_FILE", analyticsFile);
        temp.Dispose();
    }

    [Fact]
    public void BackToBackMatchesLogNoProblemLeaveNothingBehindAndDoNotGrow()
    {
        var minutes = double.TryParse(Environment.GetEnvironmentVariable("BLOCKARENA_SOAK_MINUTES"), NumberStyles.Float,
            CultureInfo.InvariantCulture, out var m) && m > 0 ? m : DefaultMinutes;

        var result = MatchSoak.Run(minutes * 60, temp.File("prefs.json"));
        output.WriteLine(result.Describe());

        Assert.Empty(result.Problems);
        Assert.True(result.Samples.Count >= 3, "too short a soak to compare matches");
        var first = result.Samples[0];
        // Every Play started a match: the counter rose once per match.
        Assert.Equal(Enumerable.Range(first.MatchCounter, result.Samples.Count), result.Samples.Select(s => s.MatchCounter));

        // From the second match on (the first one pays for JIT and first-time caches, such as the shared routine
        // host that the first dying bot's blocks bring about) nothing may keep growing.
        var second = result.Samples[1];
        Assert.All(result.Samples.Skip(1), s => Assert.Equal((second.Objects, second.Components), (s.Objects, s.Components)));
        Assert.InRange(second.Objects - first.Objects, 0, 1);
        var last = result.Samples[^1];
        Assert.True(last.ManagedBytes <= second.ManagedBytes + Math.Max(4L << 20, second.ManagedBytes / 10),
            $"managed heap grew from {second.ManagedBytes} to {last.ManagedBytes} bytes\n{result.Describe()}");
        Assert.True(last.WorkingSetBytes <= second.WorkingSetBytes + Math.Max(32L << 20, second.WorkingSetBytes / 10),
            $"working set grew from {second.WorkingSetBytes} to {last.WorkingSetBytes} bytes\n{result.Describe()}");
    }
}
