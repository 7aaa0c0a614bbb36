using Engine.Tests.Core;

namespace Engine.Tests.Loop;

public class LifecycleTests
{
    private readonly World world = new();
    private readonly List<string> journal = new();

    private HookRecorder Make(string label, SceneObject? on = null)
    {
        // Built inactive so the journal is set before the creation hook runs.
        var holder = world.CreateObject("holder-" + label);
        holder.SetActive(false);
        var o = on ?? world.CreateObject(label, holder.Transform);
        var r = o.AddComponent<HookRecorder>();
        r.Journal = journal;
        r.Label = label;
        if (on is null)
        {
            o.Transform.SetParent(null);
        }

        world.Destroy(holder);
        return r;
    }

    [Fact]
    public void HooksRunInFrameOrder()
    {
        world.Time.FixedDeltaTime = 0.02f;
        Make("a");
        Assert.Equal(new[] { "a.Create", "a.Enable" }, journal);

        journal.Clear();
        world.RunFrame(0.02f);
        Assert.Equal(new[] { "a.Start", "a.Fixed", "a.Update", "a.Late" }, journal);

        journal.Clear();
        world.RunFrame(0.01f);
        Assert.Equal(new[] { "a.Update", "a.Late" }, journal);
    }

    [Fact]
    public void ObjectCreatedInUpdateStartsNextFrameAndDestroyedObjectLeavesAtFrameEnd()
    {
        world.Time.FixedDeltaTime = 10f;
        var a = Make("a");
        world.RunFrame(0.01f);
        HookRecorder? b = null;
        a.OnUpdateAction = _ =>
        {
            if (b is null)
            {
                b = Make("b");
            }
        };
        journal.Clear();
        world.RunFrame(0.01f);
        Assert.Equal(new[] { "a.Update", "b.Create", "b.Enable", "a.Late" }, journal);

        journal.Clear();
        world.Destroy(b!.SceneObject);
        Assert.True(b.Exists());
        world.RunFrame(0.01f);
        Assert.Equal(new[] { "b.Start", "a.Update", "b.Update", "a.Late", "b.Late", "b.Disable", "b.Destroy" }, journal);
        Assert.False(b.Exists());
        Assert.False(b.SceneObject.Exists());
    }

    [Fact]
    public void DestroyingParentTakesChildrenAndSingleComponentsGoAlone()
    {
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent.Transform);
        var grandchild = world.CreateObject("grandchild", child.Transform);
        var recorder = child.AddComponent<HookRecorder>();
        var other = parent.AddComponent<HookRecorder>();

        world.Destroy(other);
        world.RunFrame(0.01f);
        Assert.False(other.Exists());
        Assert.True(parent.Exists());
        Assert.Null(parent.GetComponent<HookRecorder>());

        world.Destroy(parent);
        world.RunFrame(0.01f);
        Assert.False(grandchild.Exists());
        Assert.False(recorder.Exists());
        Assert.DoesNotContain(parent, world.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void DeactivationDisablesSubtreeAndReactivationEnablesWithoutSecondCreate()
    {
        var root = world.CreateObject("root");
        root.SetActive(false);
        var child = world.CreateObject("child", root.Transform);
        var r = child.AddComponent<HookRecorder>();
        r.Journal = journal;
        r.Label = "c";
        Assert.Empty(journal);

        root.SetActive(true);
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal(new[] { "c.Create", "c.Enable", "c.Disable", "c.Enable" }, journal);
        Assert.True(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void DisabledBehaviourGetsNoFrameHooksAndStartWaitsForEnable()
    {
        var r = Make("a");
        journal.Clear();
        r.Enabled = false;
        world.RunFrame(0.02f);
        Assert.Equal(new[] { "a.Disable" }, journal);

        journal.Clear();
        r.Enabled = true;
        world.RunFrame(0.01f);
        Assert.Equal(new[] { "a.Enable", "a.Start", "a.Update", "a.Late" }, journal);
    }

    [Fact]
    public void HookExceptionIsLoggedWithObjectNameAndLoopGoesOn()
    {
        world.Log.StartCapture();
        world.Log.WriteToConsole = false;
        var bad = Make("bad");
        bad.OnUpdateAction = _ => throw new InvalidOperationException("boom");
        Make("good");
        world.RunFrame(0.01f);
        Assert.Contains("good.Update", journal);
        Assert.Contains(world.Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("\"bad\"") && e.Message.Contains("boom"));
    }

    [Fact]
    public void FindersRespectActiveFlag()
    {
        var root = world.CreateObject("root");
        var inactive = world.CreateObject("inactive", root.Transform);
        inactive.SetActive(false);
        var deep = world.CreateObject("deep", inactive.Transform);
        var r = deep.AddComponent<HookRecorder>();

        Assert.Null(root.GetComponentInChildren<HookRecorder>());
        Assert.Same(r, root.GetComponentInChildren<HookRecorder>(includeInactive: true));
        Assert.Same(root.Transform, deep.GetComponentInParent<Transform>(includeInactive: true)!.Root);
        Assert.Null(world.FindObjectOfType<HookRecorder>());
        inactive.SetActive(true);
        Assert.Same(r, world.FindObjectOfType<HookRecorder>());
        Assert.Same(deep, world.FindObject("deep"));
    }

    [Fact]
    public void ApplicationQuitReachesCreatedComponentsOnce()
    {
        var q = world.CreateObject("q").AddComponent<QuitCounter>();
        world.Quit();
        world.Quit();
        Assert.Equal(1, q.Count);
        Assert.True(world.QuitRequested);
    }

    private sealed class QuitCounter : Behaviour
    {
        public int Count;

        protected internal override void OnApplicationQuit() => Count++;
    }

    [Fact]
    public void BehaviourSwitchedOffAfterAHookGrewTheListGetsNoCallThatFrame()
    {
        // Spawning many behaviours in a hook moves the list to a larger array mid-walk.
        var spawner = world.CreateObject("spawner").AddComponent<HookRecorder>();
        var victim = Make("victim");
        world.RunFrame(0.01f);
        spawner.OnUpdateAction = _ =>
        {
            spawner.OnUpdateAction = null;
            for (var i = 0; i < 200; i++)
            {
                world.CreateObject("spawned" + i).AddComponent<HookRecorder>();
            }

            victim.Enabled = false;
        };
        journal.Clear();
        world.RunFrame(0.01f);
        Assert.DoesNotContain("victim.Update", journal);
        Assert.DoesNotContain("victim.Late", journal);
    }

    [Fact]
    public void DestroyHooksReachEverySiblingWhenOneLeavesItsParentInItsOwnHook()
    {
        var parent = world.CreateObject("parent");
        world.CreateObject("leaver", parent.Transform).AddComponent<LeavesParentOnDestroy>();
        var stayer = Make("stayer");
        stayer.Transform.SetParent(parent.Transform);
        world.RunFrame(0.01f);

        world.Destroy(parent);
        journal.Clear();
        world.RunFrames(3);
        Assert.Equal(new[] { "stayer.Update", "stayer.Late", "stayer.Disable", "stayer.Destroy" }, FrameHooks());
        Assert.False(stayer.IsEnabledAndActive);
    }

    [Fact]
    public void ChildThenParentDestroyedInOneFrameRunEachDestroyHookOnce()
    {
        var parent = Make("parent");
        var child = Make("child");
        child.Transform.SetParent(parent.Transform);
        world.RunFrame(0.01f);

        world.Destroy(child.SceneObject);
        world.Destroy(parent.SceneObject);
        world.Destroy(child.SceneObject);
        world.Destroy(child);
        journal.Clear();
        world.RunFrames(2);
        Assert.Equal(
            new[] { "parent.Update", "child.Update", "parent.Late", "child.Late", "child.Disable", "child.Destroy", "parent.Disable", "parent.Destroy" },
            FrameHooks());
    }

    [Fact]
    public void ComponentsDestroyedOnAnInactiveObjectStayGoneWhenItComesBack()
    {
        var seen = Make("seen");
        var holder = seen.SceneObject;
        world.RunFrame(0.01f);
        holder.SetActive(false);
        var unseen = holder.AddComponent<HookRecorder>();
        unseen.Journal = journal;
        unseen.Label = "unseen";
        world.Destroy(seen);
        world.Destroy(unseen);
        journal.Clear();
        world.RunFrame(0.01f);
        holder.SetActive(true);
        world.RunFrame(0.01f);

        // Only the one that was created hears its destruction; neither comes back.
        Assert.Equal(new[] { "seen.Destroy" }, journal);
        Assert.Null(holder.GetComponent<HookRecorder>());
    }

    [Fact]
    public void ObjectSwitchedOnInAFixedStepStartsBeforeItsFirstFixedHook()
    {
        world.Time.FixedDeltaTime = 0.02f;
        var late = Make("late");
        late.SceneObject.SetActive(false);
        var switcher = world.CreateObject("switcher").AddComponent<SwitchesOnInFixedStep>();
        world.RunFrame(0.02f);
        switcher.Target = late.SceneObject;
        journal.Clear();
        world.RunFrame(0.04f); // two fixed steps
        Assert.Equal(new[] { "late.Enable", "late.Start", "late.Fixed", "late.Update", "late.Late" }, journal);
    }

    [Fact]
    public void TimeScaleBackFromZeroAndLongFramesRunNoCatchUpBurst()
    {
        world.Time.FixedDeltaTime = 0.02f;
        var steps = world.CreateObject("counter").AddComponent<CountsFixedSteps>();
        world.Time.TimeScale = 0f;
        world.RunFrames(100, 0.02f);
        Assert.Equal(0, steps.Count);
        world.Time.TimeScale = 1f;
        world.RunFrame(0.02f);
        Assert.Equal(1, steps.Count);

        // A stall is capped by the maximum delta and the step cap; what is left over is dropped, not owed.
        world.Time.MaxFixedStepsPerFrame = 4;
        world.RunFrame(5f);
        Assert.Equal(5, steps.Count);
        world.RunFrame(0.02f);
        Assert.Equal(6, steps.Count);
    }

    private IEnumerable<string> FrameHooks() => journal.Where(j => !j.EndsWith(".Fixed", StringComparison.Ordinal));

    private sealed class LeavesParentOnDestroy : Behaviour
    {
        protected internal override void OnDestroy() => Transform.SetParent(null);
    }

    private sealed class SwitchesOnInFixedStep : Behaviour
    {
        public SceneObject? Target;

        protected internal override void OnFixedUpdate() => Target?.SetActive(true);
    }

    private sealed class CountsFixedSteps : Behaviour
    {
        public int Count;

        protected internal override void OnFixedUpdate() => Count++;
    }
}
