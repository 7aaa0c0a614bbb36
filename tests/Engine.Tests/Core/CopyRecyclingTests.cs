using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Core;

/// <summary>
/// The objects of copies made with InstantiateRecycled come back from destruction as objects of later copies (of
/// any template whose object has the same component types), after a wait, as new objects: a fresh state, the
/// template's values, new instance ids in the order new objects take them, and the next incarnation.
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

        world.RunFrames(CopyRecycler.QuarantineFrames + 1);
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

    /// <summary>
    /// Spares made ahead are never in the scene and never started; after the usual wait they serve recycled
    /// copies, children and parents alike, which then start as new copies do.
    /// </summary>
    [Fact]
    public void SpareCopiesMadeAheadAreNeverSeenAndServeTheCopiesAfterTheWait()
    {
        var template = world.CreateTemplate("piece");
        template.AddComponent<Counter>().Step = 4;
        world.CreateObject("part", template.Transform).AddComponent<Counter>();

        world.KeepSpareCopies(template, 2);
        Assert.Equal(4, world.RecycledCopiesKept);
        var found = new List<Counter>();
        world.FindObjectsOfType(found, includeInactive: true);
        Assert.Empty(found);

        var early = world.InstantiateRecycled(template.Transform, Vector3.Zero, Quaternion.Identity);
        world.RunFrames(CopyRecycler.QuarantineFrames + 1);
        var served = world.InstantiateRecycled(template.Transform, Vector3.One, Quaternion.Identity);
        Assert.Equal(0, early.SceneObject.Incarnation);
        Assert.Equal(1, served.SceneObject.Incarnation);
        Assert.Equal(1, served.GetChild(0).SceneObject.Incarnation);
        Assert.Equal(2, world.RecycledCopiesKept);
        world.RunFrames(1);
        var counter = served.GetComponent<Counter>()!;
        Assert.Equal((4, 1, 1), (counter.Step, counter.Creations, counter.Frames));

        // More spares are made new, not out of those waiting.
        world.KeepSpareCopies(template, 1);
        Assert.Equal(4, world.RecycledCopiesKept);
    }

    /// <summary>
    /// An object with children takes a kept one whose child list holds them, though one with less room waited
    /// longer; a childless object takes one that never had children.
    /// </summary>
    [Fact]
    public void AKeptObjectServesACopyWhoseChildrenItsListHolds()
    {
        var wide = world.CreateTemplate("wide");
        var narrow = world.CreateTemplate("narrow");
        for (var i = 0; i < 12; i++)
        {
            world.CreateObject($"w{i}", wide.Transform);
        }

        world.CreateObject("n0", narrow.Transform);
        world.CreateObject("n1", narrow.Transform);
        var leaf = world.CreateTemplate("leaf");

        var oldNarrow = world.InstantiateRecycled(narrow.Transform, Vector3.Zero, Quaternion.Identity);
        var oldWide = world.InstantiateRecycled(wide.Transform, Vector3.Zero, Quaternion.Identity);
        world.Destroy(oldNarrow.SceneObject);
        world.RunFrame(1f / 60f);
        world.Destroy(oldWide.SceneObject);
        world.RunFrames(CopyRecycler.QuarantineFrames + 2);

        var copy = world.InstantiateRecycled(wide.Transform, Vector3.Zero, Quaternion.Identity);
        Assert.Same(oldWide, copy);
        Assert.Equal(12, copy.Transform.ChildRoom);
        var bare = world.InstantiateRecycled(leaf.Transform, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(0, bare.Transform.ChildRoom);
        Assert.Equal(1, bare.SceneObject.Incarnation);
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

        // A parent still holding an object that no recycled copy made keeps it, and is kept by it.
        var parent = world.InstantiateRecycled(template.Transform, Vector3.Zero, Quaternion.Identity);
        world.CreateObject("made in play", parent);
        var plain = world.Instantiate(template.Transform, Vector3.Zero, Quaternion.Identity);
        world.Destroy(parent.SceneObject);
        world.Destroy(plain.SceneObject);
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

    [Fact]
    public void ADestroyedTreeServesACopyOfAnotherTemplateObjectByObjectAsNewOnesWouldBeMade()
    {
        var first = Tree("first", extra: false);
        var second = Tree("second", extra: true);
        var used = world.InstantiateRecycled(first.Transform, Vector3.Zero, Quaternion.Identity);
        var usedObjects = Flatten(used.SceneObject);
        world.RunFrames(3);
        world.Destroy(used.SceneObject);
        world.RunFrames(CopyRecycler.QuarantineFrames + 1);
        Assert.Equal(3, world.RecycledCopiesKept);
        Assert.All(usedObjects, o => Assert.Null(o.Transform.Parent));

        var again = world.InstantiateRecycled(second.Transform, Vector3.Zero, Quaternion.Identity).SceneObject;
        var fresh = world.Instantiate(second.Transform, Vector3.Zero, Quaternion.Identity).SceneObject;
        var objects = Flatten(again);
        var freshObjects = Flatten(fresh);

        // The root, its marked child and its bare child come back; the child of a kind never destroyed is new.
        Assert.Equal(usedObjects, objects.Take(3));
        Assert.Equal([1, 1, 1, 0], objects.Select(o => o.Incarnation));
        Assert.Equal(freshObjects.Select(o => o.Name), objects.Select(o => o.Name));
        Assert.Equal(freshObjects.Select(o => o.Transform.Parent?.SceneObject.Name), objects.Select(o => o.Transform.Parent?.SceneObject.Name));
        Assert.Equal(freshObjects.Select(o => o.Transform.LocalPosition), objects.Select(o => o.Transform.LocalPosition));
        Assert.Equal(freshObjects.Select(o => o.Tag), objects.Select(o => o.Tag));
        Assert.Equal(7, again.GetComponent<Counter>()!.Step);

        // Ids come in the order new objects take them: object, transform, components, then the children, and
        // after every id taken before the copy. (Their gaps are not compared: tests beside this one take ids too.)
        Assert.True(Ids(again).SequenceEqual(Ids(again).Order()));
        Assert.True(Ids(fresh).SequenceEqual(Ids(fresh).Order()));
        Assert.True(Ids(again)[^1] < Ids(fresh)[0]);

        // The template's references into its own tree point into the copy.
        Assert.Same(objects[1].GetComponent<Marker>(), again.GetComponent<Counter>()!.Link);
    }

    [Fact]
    public void APartGivenABodyInPlayServesItsTemplateAgainAndItsBodyServesApart()
    {
        var template = world.CreateTemplate("piece");
        template.AddComponent<Counter>();
        var loose = world.InstantiateRecycled(template.Transform, Vector3.Zero, Quaternion.Identity);
        var body = loose.SceneObject.AddComponent<Engine.Physics.RigidBody>();
        world.RunFrames(2);
        world.Destroy(loose.SceneObject);
        world.RunFrames(CopyRecycler.QuarantineFrames + 1);
        Assert.Equal(1, world.RecycledCopiesKept);
        Assert.Equal(1, world.SpareComponentCount);

        var again = world.InstantiateRecycled(template.Transform, Vector3.Zero, Quaternion.Identity);
        Assert.Same(loose, again);
        Assert.Equal(2, again.SceneObject.Components.Count);
        Assert.Same(body, world.CreateObject("other").AddComponent<Engine.Physics.RigidBody>());
    }

    [Fact]
    public void ARecycledRendererTakesItsTemplatesMaterialsIntoTheArrayItKept()
    {
        var body = new Material("body");
        var outline = new Material("outline");
        var template = world.CreateTemplate("piece");
        template.AddComponent<MeshRenderer>().SharedMaterials = [body, outline];
        var used = world.InstantiateRecycled(template.Transform, Vector3.Zero, Quaternion.Identity);
        var renderer = used.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterials = [new Material("paint"), null];
        var kept = typeof(MeshRenderer).GetField("sharedMaterials", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        var array = kept.GetValue(renderer);
        world.Destroy(used.SceneObject);
        world.RunFrames(CopyRecycler.QuarantineFrames + 1);

        var again = world.InstantiateRecycled(template.Transform, Vector3.Zero, Quaternion.Identity);
        Assert.Same(renderer, again.GetComponent<MeshRenderer>());
        Assert.Same(array, kept.GetValue(renderer));
        Assert.Same(body, renderer.GetSharedMaterial(0));
        Assert.Same(outline, renderer.GetSharedMaterial(1));
        Assert.Equal(2, renderer.MaterialCount);
    }

    [Fact]
    public void FramesDrawnFasterThanThePhysicsStepsKeepADestroyedObjectWaitingForTheSteps()
    {
        var template = world.CreateTemplate("piece");
        template.AddComponent<Counter>();
        var used = world.InstantiateRecycled(template.Transform, Vector3.Zero, Quaternion.Identity);
        world.RunFrames(2);
        world.Destroy(used.SceneObject);

        // Four frames of a 240 Hz window are not one physics step of 0.02 s: a trigger may still list it.
        world.RunFrames(4, 1f / 240f);
        Assert.NotSame(used, world.InstantiateRecycled(template.Transform, Vector3.Zero, Quaternion.Identity));
        world.RunFrames(12, 1f / 240f);
        Assert.Same(used, world.InstantiateRecycled(template.Transform, Vector3.Zero, Quaternion.Identity));
    }

    /// <summary>A root with a counter linked to its marked child, a bare child and, with <paramref name="extra"/>, a child of a third kind.</summary>
    private SceneObject Tree(string name, bool extra)
    {
        var root = world.CreateTemplate(name);
        root.Tag = name;
        var counter = root.AddComponent<Counter>();
        counter.Step = extra ? 7 : 2;
        var marked = world.CreateObject($"{name}-marked", root.Transform);
        marked.Transform.LocalPosition = new Vector3(extra ? 3f : 1f, 0f, 0f);
        counter.Link = marked.AddComponent<Marker>();
        world.CreateObject($"{name}-bare", root.Transform).Transform.LocalPosition = new Vector3(0f, extra ? 4f : 2f, 0f);
        if (extra)
        {
            world.CreateObject($"{name}-other", root.Transform).AddComponent<Counter>();
        }

        return root;
    }

    private static List<SceneObject> Flatten(SceneObject root)
    {
        var all = new List<SceneObject> { root };
        foreach (var child in root.Transform.Children)
        {
            all.AddRange(Flatten(child.SceneObject));
        }

        return all;
    }

    private static List<int> Ids(SceneObject root) =>
        Flatten(root).SelectMany(o => new[] { o.InstanceId }.Concat(o.Components.Select(c => c.InstanceId))).ToList();

    private sealed class Marker : Behaviour
    {
    }

    private sealed class Counter : Behaviour
    {
        public int Step = 1;
        public Marker? Link;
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
