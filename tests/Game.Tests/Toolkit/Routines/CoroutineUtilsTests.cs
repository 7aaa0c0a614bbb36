using Engine;
using Utilities;

namespace Game.Tests.Toolkit.Routines;

public sealed class CoroutineUtilsTests : IDisposable
{
    private readonly World world = new();
    private readonly Owner owner;
    private readonly CurrentWorldScope current;

    public CoroutineUtilsTests()
    {
        current = world.MakeCurrent();
        world.Scenes.Register("Main", w => w.CreateObject("level"));
        world.Scenes.LoadSceneNow("Main");
        owner = world.CreateObject("owner").AddComponent<Owner>();
    }

    public void Dispose() => current.Dispose();

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 120)]
    public void DelayRunsItsActionAfterScaledSecondsNeverInsideTheStartCall(float scale, int frames)
    {
        world.Time.TimeScale = scale;
        var ran = 0;
        owner.StartCoroutine(CoroutineUtils.Delay(1f, () => ran = world.Time.FrameCount));
        Assert.Equal(0, ran);
        world.RunFrames(frames + 2);
        Assert.InRange(ran, frames, frames + 1);
    }

    [Fact]
    public void DelayNeverCompletesAtTimeScaleZeroOrWhenItsObjectIsDestroyed()
    {
        var stopped = false;
        var destroyed = false;
        world.Time.TimeScale = 0f;
        owner.StartCoroutine(CoroutineUtils.Delay(1f, () => stopped = true));
        world.RunFrames(200);
        Assert.False(stopped);

        world.Time.TimeScale = 1f;
        var doomed = world.CreateObject("doomed").AddComponent<Owner>();
        doomed.StartCoroutine(CoroutineUtils.Delay(2f, () => destroyed = true));
        world.RunFrames(60);
        world.Destroy(doomed.SceneObject);
        world.RunFrames(120);
        Assert.False(destroyed);
    }

    [Fact]
    public void LoopExecuteRunsOncePerFrameAndStopFuncIsAskedFirst()
    {
        var runs = 0;
        owner.StartCoroutine(CoroutineUtils.LoopExecute(() => runs++, null));
        Assert.Equal(1, runs);
        world.RunFrames(3);
        Assert.Equal(4, runs);

        var executed = 0;
        var post = 0;
        owner.StartCoroutine(CoroutineUtils.LoopExecute(() => executed++, null, () => true, () => post++));
        Assert.Equal((0, 1), (executed, post));
        world.RunFrames(2);
        Assert.Equal((0, 1), (executed, post));
    }

    [Fact]
    public void MissingActionIsReportedAndEndsTheRoutine()
    {
        world.Log.StartCapture();
        world.Log.WriteToConsole = false;
        owner.StartCoroutine(CoroutineUtils.ExecuteAfter(null!, (YieldInstruction?)null));
        world.RunFrames(2);
        Assert.Contains(world.Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("executeAction"));
        Assert.Equal(0, world.Routines.RunningCount);
    }

    [Fact]
    public void SharedHostIsOneObjectAcrossSceneReloads()
    {
        var first = CoroutineUtils.CoroutineHandler;
        var ticks = 0;
        CoroutineUtils.StartCoroutine(CoroutineUtils.LoopExecute(() => ticks++, null));
        world.Scenes.LoadScene(0);
        world.RunFrames(3);
        Assert.Same(first, CoroutineUtils.CoroutineHandler);
        Assert.Equal("Coroutine Handler", first.SceneObject.Name);
        Assert.Equal(4, ticks);
        var all = new List<CoroutineHandler>();
        world.FindObjectsOfType(all);
        Assert.Single(all);

        Coroutine? handle = CoroutineUtils.StartCoroutine(CoroutineUtils.Delay(5f));
        first.StopCoroutineIfRunning(ref handle);
        Assert.Null(handle);
        first.StopCoroutineIfRunning(ref handle);
    }

    private sealed class Owner : Behaviour
    {
    }
}
