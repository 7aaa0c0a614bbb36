using System.Collections;
using Utilities;
using Utilities.AlphaAnimation;

namespace Game.Tests.Toolkit;

public sealed class MultipleCoroutineTests : ToolkitWorld
{
    private readonly List<string> trace = new();
    private readonly MultipleCoroutine group;
    private readonly Dictionary<string, int> made = new();

    public MultipleCoroutineTests()
    {
        group = new MultipleCoroutine(Host);
        group.Add(Step("A", 2));
        group.Add(() => null);
        group.Add(Step("B", 1));
        group.Add(Step("C", 2));
    }

    [Fact]
    public void OnceThroughRunsEachStepAfterTheLastEndedSkippingNoneWithoutLosingAFrame()
    {
        group.StartCoroutines();
        Frames(10, 0.1f);

        // A ends in frame 2 and B starts in that same frame: the factory that returned none cost nothing.
        Assert.Equal(new[] { "A0:0", "A1:1", "A2:2", "B0:2", "B1:3", "C0:3", "C1:4", "C2:5" }, trace);
        Assert.Single(group.ActiveRoutines);
        Assert.True(group.ActiveRoutines[0]!.Value.IsDone);
    }

    [Fact]
    public void RepeatModeStartsOverWithFreshRoutinesUntilDisposeStopsEverything()
    {
        group.StartCoroutines(loop: true);
        Frames(12, 0.1f);
        Assert.True(made["A"] >= 2, "A's factory is called again on every pass");
        Assert.Equal(new[] { "C2:5", "A0:5", "A1:6" }, trace.Skip(7).Take(3));

        group.Dispose();
        var count = trace.Count;
        Frames(10, 0.1f);
        Assert.Equal(count, trace.Count);
        Assert.All(group.ActiveRoutines, r => Assert.True(r!.Value.IsDone));
    }

    [Fact]
    public void TwoOnceThroughStartsRunSideBySideAndTheFirstToEndStopsTheOther()
    {
        var slow = new MultipleCoroutine(Host);
        slow.Add(Step("S", 20));
        slow.StartCoroutines();
        Frames(1, 0.1f);
        slow.StartCoroutines();
        Frames(30, 0.1f);

        // The first chain's end stops the group: the second chain never reaches its own end.
        Assert.Contains("S20:20", trace);
        Assert.DoesNotContain("S20:21", trace);
    }

    [Fact]
    public void MoveNextCycledStartsOverAndIsFalseOnlyForAnEmptySequence()
    {
        IEnumerator<int> two = new List<int> { 1, 2 }.GetEnumerator();
        var seen = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            Assert.True(two.MoveNextCycled());
            seen.Add(two.Current);
        }

        Assert.Equal(new[] { 1, 2, 1, 2, 1 }, seen);
        Assert.False(((IEnumerable<int>)new List<int>()).GetEnumerator().MoveNextCycled());
    }

    private Func<IEnumerator?> Step(string name, int frames) => () =>
    {
        made[name] = made.GetValueOrDefault(name) + 1;
        return Run(name, frames);
    };

    private IEnumerator Run(string name, int frames)
    {
        for (var i = 0; i <= frames; i++)
        {
            trace.Add($"{name}{i}:{World.Time.FrameCount}");
            if (i < frames)
            {
                yield return null;
            }
        }
    }
}
