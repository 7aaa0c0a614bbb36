namespace Engine.Tests.Loop;

public sealed class CurrentWorldTests
{
    [Fact]
    public void AWorldIsCurrentOnItsThreadWhileItRunsAFrameOrLoadsAScene()
    {
        var before = World.Current;
        var outer = new World();
        var inner = new World();
        var seen = new List<(string, World?)>();
        inner.Scenes.Register("Main", w =>
        {
            seen.Add(("load", World.Current));
            w.CreateObject("probe").AddComponent<CurrentProbe>().Seen = seen;
        });

        using (outer.MakeCurrent())
        {
            inner.Scenes.LoadSceneNow("Main");
            inner.RunFrames(1);
            Assert.Same(outer, World.Current);

            using (inner.MakeCurrent())
            {
                Assert.Same(inner, World.Current);
            }

            Assert.Same(outer, World.Current);
        }

        Assert.Same(before, World.Current);
        Assert.Equal([("load", inner), ("update", inner)], seen);
    }

    [Fact]
    public void EachThreadHasItsOwnCurrentWorld()
    {
        var mine = new World();
        using var current = mine.MakeCurrent();
        World? onOtherThread = mine;
        var other = new Thread(() => onOtherThread = World.Current);
        other.Start();
        other.Join();

        Assert.Null(onOtherThread);
        Assert.Same(mine, World.Current);
    }

    private sealed class CurrentProbe : Behaviour
    {
        public List<(string, World?)> Seen { get; set; } = [];

        protected internal override void OnUpdate() => Seen.Add(("update", World.Current));
    }
}
