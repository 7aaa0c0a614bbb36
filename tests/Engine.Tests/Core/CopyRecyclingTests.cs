using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>
/// Copies made with InstantiateRecycled come back from destruction as later copies of their template, after a
/// wait, as new copies: a fresh state, the template's values, a new instance id and the next incarnation.
/// </summary>
public sealed class CopyRecyclingTests
{
    private readonly World world = new();

    [Fact]
    public void ADestroyedCopyComesBackAfterItsWaitAsANewCopyOfItsTemplate()
    {
        var template = world.CreateTemplate("piece");
        template.Tag = "Piece";
        template.AddComponent<Counter>().Step = 3;

        var first = world.InstantiateRecycled(template.Transform, Vector3.One, Quaternion.Identity);
        var counter = first.GetComponent<Counter>()!;
        world.RunFrames(5);
        counter.Step = 9;
        first.SceneObject.Tag = "Used";
        first.SceneObject.Layer = 4;
        var oldId = counter.InstanceId;
        world.Destroy(first.SceneObject);
        world.RunFrame(1f / 60f);
        Assert.False(first.Exists());
        Assert.Equal(1, world.RecycledCopiesKept);

        // Still waiting: a copy made now is a new object.
        var other = world.InstantiateRecycled(template.Transform, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, other);

        world.RunFrames(CopyRecycler.QuarantineFrames);
        var again = world.InstantiateRecycled(template.Transform, new Vector3(0f, 2f, 0f), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.Exists());
        Assert.Equal(1, again.SceneObject.Incarnation);
        Assert.Equal(0, other.SceneObject.Incarnation);
        Assert.NotEqual(oldId, counter.InstanceId);
        Assert.Equal(3, counter.Step);
        Assert.Equal(0, counter.Frames);
        Assert.Empty(counter.Seen);
        Assert.Equal("Piece", again.SceneObject.Tag);
        Assert.Equal(0, again.SceneObject.Layer);
        var tagged = new List<SceneObject>();
        world.FindObjectsWithTag("Piece", tagged);
        Assert.Contains(again.SceneObject, tagged);
        var used = new List<SceneObject>();
        world.FindObjectsWithTag("Used", used);
        Assert.Empty(used);
        Assert.Equal(new Vector3(0f, 2f, 0f), again.Position);

        world.RunFrames(2);
        Assert.Equal(1, counter.Creations);
        Assert.Equal(2, counter.Frames);
    }

    [Fact]
    public void ACopyThatSaysItIsStillHeldOrChangedShapeOrOutlivedItsSceneIsNotRecycled()
    {
        var template = world.CreateTemplate("piece");
        template.AddComponent<Counter>();

        var held = world.InstantiateRecycled(template.Transform, Vector3.Zero, Quaternion.Identity);
        held.GetComponent<Counter>()!.Held = true;
        var grown = world.InstantiateRecycled(template.Transform, Vector3.Zero, Quaternion.Identity);
        grown.SceneObject.AddComponent<Counter>();
        world.Destroy(held.SceneObject);
        world.Destroy(grown.SceneObject);
        world.RunFrames(5);
        Assert.Equal(0, world.RecycledCopiesKept);

        var kept = world.InstantiateRecycled(template.Transform, Vector3.Zero, Quaternion.Identity);
        world.Destroy(kept.SceneObject);
        world.RunFrames(5);
        Assert.Equal(1, world.RecycledCopiesKept);
        world.Scenes.Register("Next", _ => { });
        world.Scenes.LoadSceneNow("Next");
        Assert.Equal(0, world.RecycledCopiesKept);
    }

    private sealed class Counter : Behaviour
    {
        public int Step = 1;
        private readonly List<int> seen = new();
        private int frames;
        private int creations;

        public int Frames => frames;

        public int Creations => creations;

        public IReadOnlyList<int> Seen => seen;

        public bool Held { get; set; }

        protected internal override bool MayBeRecycled => !Held;

        protected internal override void OnCreate() => creations++;

        protected internal override void OnUpdate()
        {
            frames++;
            seen.Add(frames);
        }
    }
}
