/*
 * Runs small physics scenes for a number of steps and checks which trigger enter, trigger exit and
 * collision lines the scene's journal then holds. A test builds objects through PhysicsScene,
 * turns colliders into triggers, calls Record on the objects whose callbacks matter, and compares
 * the journal's text and often its order. Record decides whose side is written: an object that is
 * not recorded shows up only as the other party in a line. The journal grows over the whole scene,
 * so later assertions still see earlier lines unless the test clears it. BotCar builds the car
 * with two triggers that the detection and layer tests share.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void TriggerOnTheCarRootSeesALooseCubeEnterAndBothSidesHearIt()
    {
        using var scene = new PhysicsScene();
        scene.Field();
        var car = scene.Car("car", new Vector3(0f, 0.5f, 0f), cubes: 5);
        car.Tag = "Car";
        var pickup = car.AddComponent<BoxCollider>();
        pickup.IsTrigger = true;
        pickup.Size = new Vector3(7f, 3f, 3f);
        scene.Record(car);

        // The trigger reaches x = 3.5 and the unit cube's near face is at 5.5, so a gap of 2 units
        // keeps them apart until the cube is pushed.
        var cube = scene.Cube("loose", new Vector3(6f, 0.5f, 0f), body: true);
        cube.Tag = "PickableBlock";
        scene.Record(cube);
        scene.Run(5);
        // Proves that the cube starts outside; otherwise the enter awaited below could stem from
        // the starting position instead of the push.
        Assert.DoesNotContain(scene.Journal, e => e.Contains("enter loose"));

        cube.GetComponent<RigidBody>()!.Velocity = new Vector3(-4f, 0f, 0f);
        Assert.True(scene.RunUntil(() => scene.Journal.Contains("car enter loose"), 100));
        Assert.Contains("loose enter car", scene.Journal);
        // Contains would also pass with duplicates, so the count pins the event to one call.
        Assert.Equal(1, scene.Journal.Count(e => e == "car enter loose"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SolidTurnedTriggerLetsACubeThroughAndBackSolidCarriesTheNextOne(bool onABody)
    {
        using var scene = new PhysicsScene();
        scene.Field();
        var platform = scene.World.CreateObject("platform");
        platform.Transform.Position = new Vector3(0f, 2f, 0f);
        if (onABody)
        {
            // A kinematic body is not pulled down by gravity, so the platform stays at y = 2 in
            // both cases and the same numbers hold.
            platform.AddComponent<RigidBody>().IsKinematic = true;
        }

        var box = platform.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 1f, 4f);
        scene.Record(platform);
        var first = scene.Cube("first", new Vector3(0f, 3.5f, 0f), body: true);
        scene.Run(60);
        // The platform's top is at 2 + 0.5 = 2.5, so a cube with half-height 0.5 rests with its
        // centre at 3.
        Assert.InRange(first.Transform.Position.Y, 2.9f, 3.1f);

        box.IsTrigger = true;
        // No step has run since the switch, so the query must already treat the box as a trigger:
        // found when triggers are asked for, skipped otherwise.
        Assert.Same(box, scene.Probe(new Vector3(0f, 2f, 0f), includeTriggers: true).Single());
        Assert.Empty(scene.Probe(new Vector3(0f, 2f, 0f)));
        scene.Run(60);
        Assert.InRange(first.Transform.Position.Y, 0.4f, 0.6f);
        // The hit comes from the landing. The cube already touches the box when it turns into a
        // trigger, so it enters, then falls through and exits on its way to the field.
        Assert.Equal(new[] { "platform hit first (Untagged)", "platform enter first", "platform exit first" }, scene.Journal);

        box.IsTrigger = false;
        // By now the first cube lies on the field with its top at 1, clear of the platform's
        // underside at 1.5, so only the second cube can meet the solid box.
        var second = scene.Cube("second", new Vector3(0f, 3.5f, 0f), body: true);
        scene.Run(60);
        Assert.InRange(second.Transform.Position.Y, 2.9f, 3.1f);
        Assert.Equal("platform hit second (Untagged)", scene.Journal[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ColliderSwitchedOffForOneStepLeavesAndEntersAnew(bool switchTheTrigger)
    {
        using var scene = new PhysicsScene();
        var zone = scene.World.CreateObject("zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(4f);
        scene.Record(zone);
        var cube = scene.Cube("block", Vector3.Zero, body: true);
        // Without gravity the cube floats at the centre of the zone, so it neither falls out nor
        // is kept awake by falling.
        cube.GetComponent<RigidBody>()!.UseGravity = false;

        scene.Run(1);
        Assert.Equal(new[] { "zone enter block" }, scene.Journal);
        scene.Run(80);
        Assert.True(cube.GetComponent<RigidBody>()!.IsSleeping, "a body at rest falls asleep");
        Assert.Equal(new[] { "zone enter block" }, scene.Journal); // and sleeping is not leaving

        var switched = switchTheTrigger ? trigger : cube.GetComponent<BoxCollider>()!;
        // Nothing moves in this test, so the exit and the second enter can come only from the
        // switch. One step with the collider off must be enough to end the overlap, whichever side
        // was switched.
        switched.Enabled = false;
        scene.Run(1);
        switched.Enabled = true;
        scene.Run(3);
        Assert.Equal(new[] { "zone enter block", "zone exit block", "zone enter block" }, scene.Journal);
    }

    /// <summary>
    /// The broad phase keeps no contact pairs for a trigger; one made solid must be paired anew, or a body resting
    /// inside it would never be touched by it.
    /// </summary>
    [Fact]
    public void ATriggerMadeSolidMeetsTheBodyRestingInsideIt()
    {
        using var scene = new PhysicsScene();
        var zone = scene.World.CreateObject("zone");
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4f);
        var cube = scene.Cube("block", Vector3.Zero, body: true);
        cube.GetComponent<RigidBody>()!.UseGravity = false;
        // The cube is recorded rather than the zone, so both the enter and the later hit are
        // written from the cube's side.
        scene.Record(cube);
        scene.Run(3);
        Assert.Equal(new[] { "block enter zone" }, scene.Journal);

        // The cube is awake but still: nothing else would make the broad phase look at the pair again.
        box.IsTrigger = false;
        scene.Run(3);
        Assert.Contains("block hit zone (Untagged)", scene.Journal);
    }

    [Fact]
    public void ObjectsAlreadyInsideWhenATriggerAppearsEnterInCreationOrder()
    {
        using var scene = new PhysicsScene();
        for (var i = 0; i < 4; i++)
        {
            // The cubes sit at x = 0, 1.5, 3 and 4.5, which leaves gaps of 0.5 between them.
            scene.Cube("c" + i, new Vector3(i * 1.5f, 0f, 0f));
        }

        var zone = scene.World.CreateObject("zone");
        // With a width of 8 the zone spans x = -2 to 6 and holds all four cubes. Sorted by
        // distance from its centre they would come as c1, c2, c0, c3, so the expected list can't
        // pass by nearness.
        zone.Transform.Position = new Vector3(2f, 0f, 0f);
        var rb = zone.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        zone.AddComponent<BoxCollider>().Size = new Vector3(8f, 2f, 2f);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        scene.Record(zone);
        // The second step would show an enter that is wrongly repeated while the overlap lasts.
        scene.Run(2);
        Assert.Equal(new[] { "zone enter c0", "zone enter c1", "zone enter c2", "zone enter c3" }, scene.Journal);
    }

    [Fact]
    public void DetectionAreaSeesTheOtherCarsRootTriggerButNeverItsOwn()
    {
        using var scene = new PhysicsScene();
        var a = BotCar(scene, "A", Vector3.Zero);
        // Two detection radii of 15 reach 30 together, so at 40 apart neither car senses the other
        // yet.
        var b = BotCar(scene, "B", new Vector3(40f, 0f, 0f));
        scene.Run(3);
        Assert.DoesNotContain(scene.Journal, e => e.Contains("A.root") && e.StartsWith("A.detect"));
        Assert.DoesNotContain(scene.Journal, e => e.StartsWith("A.detect enter B"));

        b.Transform.Position = new Vector3(12f, 0f, 0f); // into A's range of 15, A is in B's too
        // A single step must be enough for a move made through the transform to be noticed. B's
        // root now spans x = 9 to 15, well inside A's sphere.
        scene.Run(1);
        Assert.Contains("A.detect enter B.root", scene.Journal);
        Assert.Contains("B.detect enter A.root", scene.Journal);
        Assert.Contains("B.root enter A.detect", scene.Journal);
        Assert.False(scene.Journal.Any(e => e.StartsWith("A.detect enter A.") || e.StartsWith("B.detect enter B.")), string.Join("; ", scene.Journal));
        // Two detection areas overlap too; the pair is one event that both sides hear once.
        Assert.Single(scene.Journal, e => e == "A.detect enter B.detect");
        Assert.Single(scene.Journal, e => e == "B.detect enter A.detect");

        // At 50 apart even the two detection spheres are separate again, so every overlap between
        // the cars ends.
        b.Transform.Position = new Vector3(50f, 0f, 0f);
        scene.Run(1);
        Assert.Contains("A.detect exit B.root", scene.Journal);
        Assert.Single(scene.Journal, e => e == "A.detect enter B.root");
        Assert.Equal(a.Name, a.Transform.GetChild(0).Parent!.SceneObject.Name);
    }

    [Fact]
    public void ASenseThatSeesOnlyTriggersStillMeetsASolidThatLaterTakesItsLayer()
    {
        // Layer 13 is the senses', 14 the car roots': a sense sees only root triggers, which are not in the
        // tree, until a solid cube shows up on the roots' layer. The root trigger on the same body sees solids.
        using var scene = new PhysicsScene();
        var matrix = scene.Physics.LayerMatrix;
        matrix.SetMask(13, 1 << 14);
        // A mask has one bit per layer number: bit 0 lets the roots see ordinary solids and bit 13
        // the senses. Bit 14 is left out of the roots' own mask.
        matrix.SetMask(14, (1 << 0) | (1 << 13));
        var a = BotCar(scene, "A", Vector3.Zero);
        var b = BotCar(scene, "B", new Vector3(12f, 0f, 0f));
        foreach (var car in new[] { a, b })
        {
            car.Layer = 14;
            // BotCar creates the detection child after the car itself is built, so it is the last
            // child; another index could put the wrong object on the senses' layer.
            car.Transform.GetChild(car.Transform.ChildCount - 1).SceneObject.Layer = 13;
        }

        var near = scene.Cube("near", new Vector3(2.5f, 0f, 0f));
        // The root trigger spans x = -3 to 3, so it holds "near" but not "far". Both lie within
        // the detection radius of 15, so only their layer can keep them out of the sense.
        var far = scene.Cube("far", new Vector3(-8f, 0f, 0f));
        scene.Run(2);
        Assert.Contains("A.detect enter B.root", scene.Journal);
        Assert.Contains("A.root enter near", scene.Journal);
        Assert.DoesNotContain(scene.Journal, e => e.StartsWith("A.detect enter near") || e.StartsWith("A.detect enter far"));

        // The cube changes layer without moving, and "near" stays on layer 0 as the control that
        // must remain unseen.
        far.Layer = 14;
        scene.Run(1);
        Assert.Contains("A.detect enter far", scene.Journal);
        Assert.DoesNotContain(scene.Journal, e => e.StartsWith("A.detect enter near"));
    }

    [Fact]
    public void CubeDestroyedInsideATriggerGivesNoLeave()
    {
        using var scene = new PhysicsScene();
        var zone = scene.World.CreateObject("zone");
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 3f;
        scene.Record(zone);
        var doomed = scene.Cube("doomed", new Vector3(1f, 0f, 0f));
        var leaving = scene.Cube("leaving", new Vector3(-1f, 0f, 0f));
        scene.Run(2);

        // Both cubes are inside the trigger, but they go in different ways: destroying one must
        // give no exit, while deactivating the other must still report it.
        scene.World.Destroy(doomed);
        leaving.SetActive(false);
        scene.Run(3);
        Assert.Equal(new[] { "zone enter doomed", "zone enter leaving", "zone exit leaving" }, scene.Journal);
    }

    [Fact]
    public void LayerMatrixDecidesWhatTriggersSeeAndWhatCollides()
    {
        using var scene = new PhysicsScene();
        scene.World.Layers.SetName(8, "Loose");
        scene.World.Layers.SetName(9, "NotUsable");
        var matrix = scene.Physics.LayerMatrix;
        matrix.SetCollides("NotUsable", "Loose", false);
        Assert.False(matrix.Collides(9, 8));
        Assert.True(matrix.Collides(8, 8));
        // An unknown layer name has to throw, so a misspelt rule can't be silently ignored.
        Assert.Throws<ArgumentException>(() => matrix.SetCollides("Nope", "Loose", false));

        var field = scene.Field();
        field.Layer = scene.Physics.NameToLayer("NotUsable");
        var zone = scene.World.CreateObject("zone");
        // Field and zone share layer 9, so the one pair switched off above governs both a solid
        // contact and a trigger overlap.
        zone.Layer = 9;
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(50f, 2f, 50f);
        zone.Transform.Position = new Vector3(0f, 5f, 0f);
        scene.Record(zone);

        // Both cubes start inside the zone, which spans y = 4 to 6, so only the layer tells them
        // apart. This one enters, falls out below and lands on the field.
        var seen = scene.Cube("seen", new Vector3(-3f, 5f, 0f), body: true);
        var ghost = scene.Cube("ghost", new Vector3(3f, 5f, 0f), body: true);
        ghost.Layer = 8;
        scene.Run(60);

        Assert.Equal(new[] { "zone enter seen", "zone exit seen" }, scene.Journal);
        Assert.InRange(seen.Transform.Position.Y, 0.4f, 0.6f); // rests on the field
        Assert.True(ghost.Transform.Position.Y < -1f, "the loose layer falls through the field");

        // Moving the resting cube to the loose layer drops its contact with the field too.
        seen.Layer = 8;
        scene.Run(30);
        Assert.True(seen.Transform.Position.Y < 0f);
    }

    [Fact]
    public void ExceptionInACallbackIsLoggedAndTheOthersStillRun()
    {
        using var scene = new PhysicsScene();
        var zone = scene.World.CreateObject("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        zone.GetComponent<BoxCollider>()!.Size = new Vector3(10f);
        // Two recorders with their own labels listen on one object. The first throws on every
        // enter, which must stop neither the second recorder nor the events for the next cube.
        scene.Record(zone, "first").OnEnter = _ => throw new InvalidOperationException("boom");
        scene.Record(zone, "second");
        scene.Cube("a", new Vector3(1f, 0f, 0f));
        scene.Cube("b", new Vector3(-1f, 0f, 0f));
        scene.Run(1);

        // Events are grouped by the object that entered: both listeners hear about "a" before
        // either hears about "b".
        Assert.Equal(new[] { "first enter a", "second enter a", "first enter b", "second enter b" }, scene.Journal);
        var errors = scene.World.Log.Captured.Where(e => e.Level == LogLevel.Error).ToList();
        // One error for each of the two cubes, since the first recorder throws both times.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("\"zone\"", e.Message));
        Assert.Contains("boom", errors[0].Message);
    }

    /// <summary>A bot car: a root trigger tagged "Car" and a detection area of radius 15 as a direct child.</summary>
    private static SceneObject BotCar(PhysicsScene scene, string name, Vector3 position)
    {
        var car = scene.Car(name, position, cubes: 5);
        // The root gets its own suffix so that journal lines tell it from the detection child, and
        // prefix checks such as "A.detect enter A." can cover the whole car.
        car.Name = name + ".root";
        car.Tag = "Car";
        var root = car.AddComponent<BoxCollider>();
        root.IsTrigger = true;
        root.Size = new Vector3(6f, 2f, 2f);
        scene.Record(car);

        var detect = scene.World.CreateObject(name + ".detect", car.Transform);
        detect.Transform.LocalPosition = Vector3.Zero;
        var area = detect.AddComponent<SphereCollider>();
        area.IsTrigger = true;
        area.Radius = 15f;
        scene.Record(detect);
        return car;
    }

    [Fact]
    public void LayerChangeOfAnObjectInsideATriggerReportsItsLeave()
    {
        using var scene = new PhysicsScene();
        // The zone stays on layer 0, so moving the cube to layer 8 and back ends and restarts the
        // overlap without any motion.
        scene.Physics.LayerMatrix.SetCollides(0, 8, false);
        var zone = scene.World.CreateObject("zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(10f);
        scene.Record(zone);
        var cube = scene.Cube("block", Vector3.Zero);
        scene.Run(2);
        cube.Layer = 8;
        scene.Run(2);
        cube.Layer = 0;
        scene.Run(2);
        Assert.Equal(new[] { "zone enter block", "zone exit block", "zone enter block" }, scene.Journal);
    }

    [Fact]
    public void TriggerObjectSwitchedOffTellsTheOthersTheyLeftAndOnAgainThatTheyEntered()
    {
        using var scene = new PhysicsScene();
        var zone = scene.World.CreateObject("zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(10f);
        scene.Record(zone);
        var cube = scene.Cube("block", Vector3.Zero);
        scene.Record(cube);
        scene.Run(2);

        zone.SetActive(false);
        scene.Run(2);
        zone.SetActive(true);
        scene.Run(2);

        // The switched-off object hears nothing; the cube hears both sides.
        Assert.Equal(
            new[] { "zone enter block", "block enter zone", "block exit zone", "zone enter block", "block enter zone" },
            scene.Journal);
    }

    /// <summary>
    /// A parked trigger keeps its last result while the field sleeps; whatever then starts an overlap from outside
    /// it (a push, a code move, a move request, a body woken inside and pushed out) is still reported.
    /// </summary>
    [Theory]
    [InlineData(false, "push")]
    [InlineData(true, "push")]
    [InlineData(false, "teleport")]
    [InlineData(true, "teleport")]
    [InlineData(false, "move")]
    [InlineData(true, "move")]
    [InlineData(false, "wake inside")]
    [InlineData(true, "wake inside")]
    public void OverlapStartingBesideAParkedTriggerIsStillReported(bool triggerOnABody, string nudge)
    {
        using var scene = new PhysicsScene();
        var zone = scene.World.CreateObject("zone");
        if (triggerOnABody)
        {
            // Gravity is off so that the zone stays in place and its body can fall asleep, which
            // the parked state below depends on.
            zone.AddComponent<RigidBody>().UseGravity = false;
        }

        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(4f);
        scene.Record(zone);
        var startsInside = nudge == "wake inside";
        // Outside, the cube's near face is at 5.5 and the trigger's edge at 2, so no overlap
        // exists before the nudge.
        var cube = scene.Cube("block", new Vector3(startsInside ? 0f : 6f, 0f, 0f), body: true);
        var rb = cube.GetComponent<RigidBody>()!;
        rb.UseGravity = false;

        scene.Run(80);
        Assert.True(rb.IsSleeping, "the cube fell asleep");
        Assert.True(!triggerOnABody || zone.GetComponent<RigidBody>()!.IsSleeping, "the trigger's body fell asleep");
        var reused = scene.Physics.ReusedTriggerCount;
        scene.Run(5);
        // The counter must grow during these steps. Without this check the test could pass with a
        // trigger that is tested anew on each step and never parked.
        Assert.True(scene.Physics.ReusedTriggerCount > reused, "a parked trigger among sleeping bodies skips its test");
        // Drops the enter from the "wake inside" start, so each case below lists only what its
        // nudge caused.
        scene.Journal.Clear();

        switch (nudge)
        {
            case "push":
                // Setting the velocity must wake the sleeping cube. It has to travel 8.5 units,
                // from x = 6 to beyond -2.5, to leave on the far side, hence both an enter and an
                // exit.
                rb.Velocity = new Vector3(-8f, 0f, 0f);
                Assert.True(scene.RunUntil(() => scene.Journal.Count == 2, 60), string.Join("; ", scene.Journal));
                Assert.Equal(new[] { "zone enter block", "zone exit block" }, scene.Journal);
                break;
            case "teleport":
                cube.Transform.Position = Vector3.Zero;
                scene.Run(1);
                Assert.Equal(new[] { "zone enter block" }, scene.Journal);
                cube.Transform.Position = new Vector3(6f, 0f, 0f);
                scene.Run(1);
                Assert.Equal(new[] { "zone enter block", "zone exit block" }, scene.Journal);
                break;
            case "move":
                // The request is carried out by the step itself, so the overlap must be seen in
                // the same step that moves the body.
                rb.MovePosition(new Vector3(1f, 0f, 0f));
                scene.Run(1);
                Assert.Equal(new[] { "zone enter block" }, scene.Journal);
                break;
            default:
                // Waking inside must not count as a new enter; the one expected line is the exit
                // once the cube's centre passes x = 2.5.
                rb.WakeUp();
                rb.Velocity = new Vector3(8f, 0f, 0f);
                Assert.True(scene.RunUntil(() => scene.Journal.Count == 1, 60), string.Join("; ", scene.Journal));
                Assert.Equal(new[] { "zone exit block" }, scene.Journal);
                break;
        }
    }
}
