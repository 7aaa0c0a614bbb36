namespace Engine.Tests.Core;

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
}
