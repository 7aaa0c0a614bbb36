/*
 * Checks that Report.Capture gathers data from the IReportContributor components in a World, and
 * that section names are guarded. The first test captures, writes the file into a temporary folder
 * and reads it back as JSON, so it covers the written form too. CarReporter adds one entry per car
 * to a shared list, while BrokenReporter throws to show that one failure does not end the capture.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Reporting;

namespace Engine.Tests.Reporting;

public sealed class ReportTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void ContributorsFillSharedSectionsEvenFromHiddenObjects()
    {
        var world = new World();
        world.Log.WriteToConsole = false;
        world.Log.StartCapture();
        world.CreateObject("A").AddComponent<CarReporter>().Speed = 1.5f;
        var hidden = world.CreateObject("B");
        hidden.AddComponent<CarReporter>().Speed = float.NaN;
        hidden.SetActive(false);
        world.CreateObject("C").AddComponent<BrokenReporter>();
        world.RunFrames(2);

        var report = Report.Capture(world);
        report.WriteAtomically(temp.File("r.json"));

        var json = JsonNode.Parse(File.ReadAllText(temp.File("r.json")), documentOptions: default)!;
        var cars = json["cars"]!.AsArray();
        Assert.Equal(2, cars.Count);
        Assert.Equal("A", (string)cars[0]!["name"]!);
        // JSON has no number for NaN, so the value must come back as a string; the trim removes
        // its quotes.
        Assert.Equal("NaN", cars[1]!["speed"]!.ToJsonString().Trim('"')); // written, not fatal
        Assert.Equal(2, (int)json["frames"]!);
        // Only active objects are listed; the broken contributor is logged and skipped.
        Assert.Equal(new[] { "A", "C" }, json["objects"]!.AsArray().Select(o => (string)o!["name"]!));
        Assert.Contains(world.Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains(nameof(BrokenReporter)));
    }

    [Fact]
    public void SectionNamesCannotReplaceTheReportsOwnKeysOrChangeKind()
    {
        var report = new Report();
        report.Section("hud")["shown"] = true;

        Assert.Same(report.Section("hud"), report.Section("hud"));
        // "frames" is a key the report writes itself, so it is refused. "hud" already exists as an
        // object, so asking for it as a list is refused too.
        Assert.Throws<ArgumentException>(() => report.Section("frames"));
        Assert.Throws<InvalidOperationException>(() => report.List("hud"));
    }

    private sealed class CarReporter : Behaviour, IReportContributor
    {
        public float Speed;

        public void AddToReport(Report report) =>
            report.List("cars").Add(new JsonObject { ["name"] = SceneObject.Name, ["speed"] = Speed });
    }

    private sealed class BrokenReporter : Behaviour, IReportContributor
    {
        public void AddToReport(Report report) => throw new InvalidOperationException("broken");
    }
}
