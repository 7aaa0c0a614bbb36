using System.Numerics;

namespace Engine.Tests.Core;

public class CopyTests
{
    private readonly World world = new();

    [Fact]
    public void CopyRemapsReferencesInsideTreeAndKeepsOutsideOnes()
    {
        var outside = world.CreateObject("outside");
        var template = world.CreateTemplate("car");
        var wheel = world.CreateObject("wheel", template.Transform);
        var link = template.AddComponent<Linker>();
        link.Target = wheel.Transform;
        link.Outside = outside;
        link.Parts = new[] { wheel };
        link.PartList = new List<Transform> { wheel.Transform, outside.Transform };
        link.Speed = 7;
        link.SetSecret(42);
        link.Items.Add("template state");
        link.Changed += () => { };

        var copy = world.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var c = copy.GetComponent<Linker>()!;
        var copiedWheel = copy.Transform.GetChild(0);

        Assert.NotSame(link, c);
        Assert.Same(copiedWheel, c.Target);
        Assert.Same(outside, c.Outside);
        Assert.Same(copiedWheel.SceneObject, c.Parts![0]);
        Assert.NotSame(link.Parts, c.Parts);
        Assert.Equal(new[] { copiedWheel, outside.Transform }, c.PartList);
        Assert.Equal(7, c.Speed);
        Assert.Equal(42, c.Secret);
        Assert.Empty(c.Items);
        Assert.False(c.HasSubscribers);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(copy.Scene, world.Scenes.ActiveScene);
        Assert.Null(template.Scene);
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void ActiveCopyRunsHooksInsideCallInactiveCopyOnFirstActivation()
    {
        var template = world.CreateTemplate("t");
        var rec = template.AddComponent<HookRecorder>();
        // A list subclass counts as a shared asset, so the copy writes into the same journal.
        var journal = new SharedJournal();
        rec.Journal = journal;
        rec.Label = "r";

        var active = world.Instantiate(rec, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(new[] { "r.Create", "r.Enable" }, journal);
        Assert.Same(journal, active.Journal);

        journal.Clear();
        template.SetActive(false);
        var inactive = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Empty(journal);
        Assert.False(inactive.ActiveSelf);
        inactive.SetActive(true);
        Assert.Equal(new[] { "r.Create", "r.Enable" }, journal);
        Assert.Empty(world.CreateTemplate("never").Components.OfType<HookRecorder>());
    }

    [Fact]
    public void CopyUnderParentKeepsWorldPlacementOrLocalPlacement()
    {
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = QuaternionUtils.Euler(0, 90, 0);
        var template = world.CreateTemplate("t");
        template.Transform.LocalPosition = new Vector3(0, 0, 1);

        var atWorld = world.Instantiate(template, new Vector3(1, 1, 1), Quaternion.Identity, parent.Transform);
        Assert.True(VectorUtils.ApproximatelyEqual(new Vector3(1, 1, 1), atWorld.Transform.Position));
        Assert.Same(parent.Transform, atWorld.Transform.Parent);

        var local = world.Instantiate(template, parent.Transform);
        Assert.True(VectorUtils.ApproximatelyEqual(new Vector3(0, 0, 1), local.Transform.LocalPosition));
        Assert.True(VectorUtils.ApproximatelyEqual(new Vector3(11, 0, 0), local.Transform.Position));
    }

    [Fact]
    public void CopyOfAChildAtTheSceneRootTakesItsWorldPlacement()
    {
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = world.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);

        var copy = world.Instantiate(child);
        Assert.Null(copy.Transform.Parent);
        Assert.True(VectorUtils.ApproximatelyEqual(new Vector3(10, 0, 2), copy.Transform.Position));
    }

    [Fact]
    public void ReparentingKeepsWorldPoseOrLocalValues()
    {
        var a = world.CreateObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.Rotation = QuaternionUtils.Euler(0, 90, 0);
        var child = world.CreateObject("child");
        child.Transform.Position = new Vector3(5, 0, 1);

        child.Transform.SetParent(a.Transform, keepWorldPose: true);
        Assert.True(VectorUtils.ApproximatelyEqual(new Vector3(5, 0, 1), child.Transform.Position));
        Assert.True(VectorUtils.ApproximatelyEqual(new Vector3(-1, 0, 0), child.Transform.LocalPosition));
        Assert.DoesNotContain(child, world.Scenes.ActiveScene.RootObjects);

        child.Transform.SetParent(null, keepWorldPose: false);
        Assert.True(VectorUtils.ApproximatelyEqual(new Vector3(-1, 0, 0), child.Transform.Position));
        Assert.Contains(child, world.Scenes.ActiveScene.RootObjects);
        child.Transform.SetParent(a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void NestedTemplatesInactiveChildrenAndArraysOfComponents()
    {
        var inner = world.CreateTemplate("inner");
        inner.AddComponent<Part>();
        var template = world.CreateTemplate("outer");
        var rootPart = template.AddComponent<Part>();
        var child = world.CreateObject("child", template.Transform);
        child.SetActive(false);
        var childPart = child.AddComponent<Part>();
        var grandPart = world.CreateObject("grand", child.Transform).AddComponent<Part>();
        rootPart.Peer = grandPart;
        rootPart.Peers = new[] { childPart, grandPart, rootPart };
        rootPart.Prefab = inner;
        grandPart.Peer = rootPart;

        var copy = world.Instantiate(template);
        var root = copy.GetComponent<Part>()!;
        var copiedChild = copy.Transform.GetChild(0).SceneObject;
        var grand = copiedChild.Transform.GetChild(0).SceneObject.GetComponent<Part>()!;
        Assert.False(copiedChild.ActiveSelf);
        Assert.Same(grand, root.Peer);
        Assert.Same(root, grand.Peer);
        Assert.Equal(new[] { copiedChild.GetComponent<Part>(), grand, root }, root.Peers);
        Assert.Same(inner, root.Prefab); // a template referenced from a template stays a template
        Assert.Equal((1, 0), (root.Created, grand.Created));

        copiedChild.SetActive(true);
        Assert.Equal(1, grand.Created);
        Assert.Equal(1, world.Instantiate(root.Prefab!).GetComponent<Part>()!.Created);
        Assert.Equal(0, rootPart.Created);
    }

    private sealed class Part : Behaviour
    {
        public Part? Peer;
        public Part[]? Peers;
        public SceneObject? Prefab;

        [NotCopied]
        public int Created;

        protected internal override void OnCreate() => Created++;
    }

    private sealed class SharedJournal : List<string>
    {
    }

    private sealed class Linker : Behaviour
    {
        public Transform? Target;
        public SceneObject? Outside;
        public SceneObject[]? Parts;
        public List<Transform>? PartList;
        public int Speed;
        public readonly List<string> Items = new();

        [Designer]
        private int secret;

        public event Action? Changed;

        public int Secret => secret;

        public bool HasSubscribers => Changed is not null;

        public void SetSecret(int value) => secret = value;
    }
}
