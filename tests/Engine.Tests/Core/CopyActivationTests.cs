using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Core;

/// <summary>How a copied tree comes alive: as a whole, or switched off until asked; and components an object may hold once.</summary>
public class CopyActivationTests
{
    private readonly World world = new();

    public CopyActivationTests()
    {
        world.Log.WriteToConsole = false;
        world.Log.StartCapture();
    }

    [Fact]
    public void AParentsCreationStepFindsItsActiveChildrenAndASwitchedOffChildStaysOut()
    {
        var notes = new Notes();
        var template = world.CreateTemplate("car");
        template.AddComponent<ChildCounter>().Notes = notes;
        var on = world.CreateObject("on", template.Transform);
        on.AddComponent<ChildCounter>().Notes = notes;
        var off = world.CreateObject("off", template.Transform);
        off.AddComponent<ChildCounter>().Notes = notes;
        off.SetActive(false);

        world.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        // Each counts the counters active on it and below: the root sees itself and "on", never "off".
        Assert.Equal(new[] { "car:2", "on:1" }, notes.Lines);
    }

    [Fact]
    public void AHookThatSwitchesALaterObjectOffKeepsThatObjectsHooksFromRunning()
    {
        var notes = new Notes();
        var template = world.CreateTemplate("root");
        template.AddComponent<ChildCounter>().Notes = notes;
        template.GetComponent<ChildCounter>()!.SwitchOff = "late";
        world.CreateObject("late", template.Transform).AddComponent<ChildCounter>().Notes = notes;

        var copy = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        Assert.Equal(new[] { "root:2" }, notes.Lines);
        var late = copy.Transform.Find("late")!.SceneObject;
        Assert.False(late.ActiveInHierarchy);
        late.SetActive(true);
        Assert.Equal(new[] { "root:2", "late:1" }, notes.Lines);
    }

    [Fact]
    public void ASwitchedOffCopyRunsNoHookUntilSwitchedOnAndThenSeesItsPlaceThere()
    {
        var notes = new Notes();
        var template = world.CreateTemplate("block");
        template.AddComponent<ChildCounter>().Notes = notes;
        var parent = world.CreateObject("slot holder");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);

        var copy = world.Instantiate(template.GetComponent<ChildCounter>()!, parent.Transform, active: false);
        copy.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        Assert.Empty(notes.Lines);
        Assert.False(copy.SceneObject.ActiveSelf);
        Assert.False(copy.IsCreated);

        copy.SceneObject.SetActive(true);
        Assert.Equal(new[] { "block:1" }, notes.Lines);
        Assert.Equal(new Vector3(10f, 0f, 2f), copy.CreatedAt);
    }

    [Fact]
    public void ASecondRigidBodyIsRefusedWithOneErrorAndTheFirstIsReturned()
    {
        var o = world.CreateObject("block");
        var first = o.AddComponent<RigidBody>();
        var second = o.AddComponent<RigidBody>();
        var third = (RigidBody)o.AddComponent(typeof(RigidBody));

        Assert.Same(first, second);
        Assert.Same(first, third);
        Assert.Single(o.GetComponents<RigidBody>());
        Assert.Equal(2, world.Log.Captured.Count(e => e.Level == LogLevel.Error && e.Message.Contains("already has a RigidBody")));

        // Once the first is destroyed a new one may come.
        world.Destroy(first);
        var fresh = o.AddComponent<RigidBody>();
        Assert.NotSame(first, fresh);
        Assert.Equal(2, world.Log.Captured.Count(e => e.Level == LogLevel.Error));
    }

    public sealed class Notes
    {
        public List<string> Lines { get; } = new();
    }

    public sealed class ChildCounter : Behaviour
    {
        public Notes? Notes;
        public string? SwitchOff;

        public Vector3 CreatedAt { get; private set; }

        protected internal override void OnCreate()
        {
            CreatedAt = Transform.Position;
            Notes?.Lines.Add($"{Name}:{GetComponentsInChildren<ChildCounter>().Length}");
            if (SwitchOff is not null)
            {
                Transform.Find(SwitchOff)?.SceneObject.SetActive(false);
            }
        }
    }
}
