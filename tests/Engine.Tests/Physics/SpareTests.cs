using System.Numerics;
using System.Reflection;
using Engine.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

/// <summary>
/// What the physics keeps to serve again: a destroyed collider's shape serves the next collider of its type, and
/// the registry's record of a body whose Jitter body has gone serves the next body, a destroyed trigger's state
/// the next trigger, an emptied transform watch the next transform that carries a collider or a body, a rigid body
/// component destroyed on its own the next one added. Nothing of its last use may show: not its
/// owner, layer, trigger flag, size, pose in its body or place in the world, and its ids come fresh from Jitter's
/// counter, in the order a new shape's would, since ids order contacts and trigger events.
/// </summary>
public sealed class SpareTests
{
    [Fact]
    public void AReusedShapeCarriesNothingOfItsLastUse()
    {
        using var scene = new PhysicsScene();
        scene.Field();

        // Last use: a large, turned, off-centre trigger cube on layer 3, riding on a car's body.
        var car = scene.Car("car", new Vector3(-20f, 0.5f, 0f), cubes: 2);
        var old = scene.World.CreateObject("old", car.Transform);
        old.Layer = 3;
        old.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        old.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0f);
        var oldCollider = old.AddComponent<BoxCollider>();
        oldCollider.Size = new Vector3(3f, 1f, 2f);
        oldCollider.Center = new Vector3(0.5f, 0f, 0f);
        oldCollider.IsTrigger = true;
        scene.Run(2);
        var shape = oldCollider.Shape!;
        var oldId = oldCollider.ShapeId;
        scene.World.Destroy(old);
        scene.Run(1);
        Assert.Equal(1, scene.Physics.SpareShapeCount);
        Assert.Equal(oldId, oldCollider.ShapeId); // a trigger's list may still hold it, sorted by id

        // A sphere (a shape of another kind, so a new one) just before; then the spare serving a plain unit cube
        // with a body of its own, and a twin of that cube, which gets a new shape as no spare is left.
        var before = scene.World.CreateObject("before").AddComponent<SphereCollider>();
        before.Transform.Position = new Vector3(10f, 5f, 0f);
        scene.Physics.Prepare();
        var cube = scene.Cube("cube", new Vector3(0f, 0.5f, 0f), body: true);
        var collider = cube.GetComponent<BoxCollider>()!;
        scene.Physics.Prepare();
        Assert.Same(shape, collider.Shape);
        Assert.Equal(0, scene.Physics.SpareShapeCount);
        Assert.True(collider.ShapeId > before.ShapeId, $"{collider.ShapeId} after {before.ShapeId}");
        Assert.True(shape.OriginalShape.ShapeId > before.ShapeId && shape.OriginalShape.ShapeId < shape.ShapeId);
        var twin = scene.Cube("twin", new Vector3(5f, 0.5f, 0f), body: true).GetComponent<BoxCollider>()!;
        scene.Physics.Prepare();
        Assert.NotSame(shape, twin.Shape);

        // Every value as on the twin.
        var fresh = twin.Shape!;
        Assert.Same(collider, shape.Collider);
        Assert.Same(collider.Body, shape.Owner);
        Assert.Equal(0, shape.Layer);
        Assert.False(shape.IsTrigger);
        Assert.Equal(((BoxShape)fresh.OriginalShape).Size, ((BoxShape)shape.OriginalShape).Size);
        Assert.Equal(fresh.Translation, shape.Translation);
        Assert.Equal(fresh.Transformation, shape.Transformation);
        Assert.Same(collider.AttachedRigidBody!.Body!.Body, shape.RigidBody);

        // In the world only where the cube is, and solid: it lands on the field.
        Assert.Empty(scene.Probe(new Vector3(-19.5f, 2.5f, 0f), 0.3f, includeTriggers: true));
        Assert.Equal([collider], scene.Probe(new Vector3(0f, 0.5f, 0f), 0.1f, includeTriggers: true));
        scene.Record(cube);
        cube.Transform.Position = new Vector3(0f, 3f, 0f);
        Assert.True(scene.RunUntil(() => scene.Journal.Contains("cube hit Field (Plane)")), string.Join("; ", scene.Journal));
    }

    [Fact]
    public void AFieldLaidOutFindsSpareShapesOfItsKindsReadyAndTheyServeAsNewOnes()
    {
        // Boxes and spheres laid out in one frame, as a match's field comes in.
        using var scene = new PhysicsScene();
        scene.Field();
        for (var i = 0; i < 120; i++)
        {
            var cube = scene.Cube($"cube {i}", new Vector3(i % 12 * 2f, 0.5f, i / 12 * 2f), body: true);
            if (i % 3 == 0)
            {
                cube.AddComponent<SphereCollider>().Radius = 0.3f;
            }
        }

        scene.Run(1);
        var laid = scene.Physics.SpareShapeCount;
        Assert.True(laid >= 160 / BodyRegistry.CollidersPerLaidSpare - 1, $"{laid} spare shapes laid in");

        // Later colliders of both kinds take the laid spares, with fresh ids in order, and behave as new ones.
        var sphere = scene.World.CreateObject("sphere").AddComponent<SphereCollider>();
        sphere.Transform.Position = new Vector3(-10f, 0.5f, 0f);
        var late = scene.Cube("late", new Vector3(-20f, 3f, 0f), body: true);
        scene.Physics.Prepare();
        Assert.Equal(laid - 2, scene.Physics.SpareShapeCount);
        var box = late.GetComponent<BoxCollider>()!;
        Assert.True(box.ShapeId > sphere.ShapeId, $"{box.ShapeId} after {sphere.ShapeId}");
        Assert.True(sphere.Shape!.IsSphere && sphere.Shape.Radius == 0.5f, $"radius {sphere.Shape.Radius}");
        Assert.Equal(JVector.One, ((BoxShape)box.Shape!.OriginalShape).Size);
        scene.Record(late);
        Assert.True(scene.RunUntil(() => scene.Journal.Contains("late hit Field (Plane)")), string.Join("; ", scene.Journal));
    }

    [Fact]
    public void AReusedBodyRecordIsEveryFieldAsANewOne()
    {
        using var scene = new PhysicsScene();
        scene.Field();

        // Last use: a car's body of three cubes, steered and turned, watched by a trigger nearby.
        var sensor = scene.World.CreateObject("sensor").AddComponent<SphereCollider>();
        sensor.IsTrigger = true;
        sensor.Transform.Position = new Vector3(0f, 0.5f, 3f);
        var car = scene.Car("car", new Vector3(0f, 0.5f, 0f), cubes: 3);
        var rb = car.GetComponent<RigidBody>()!;
        rb.MaxDepenetrationVelocity = 0f;
        scene.Run(3);
        rb.MoveRotation(Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f));
        rb.MovePosition(car.Transform.Position + new Vector3(0.1f, 0f, 0f));
        scene.Run(2);
        var record = rb.Body!;
        var jitterBody = record.Body;
        scene.World.Destroy(rb);
        scene.Run(1);
        Assert.Equal(1, scene.Physics.SpareBodyCount);

        // A cube with a body of its own: the record serves it. Its twin, with no spare left, gets a new one.
        var cube = BodyFirst(scene, "cube", new Vector3(5f, 3f, 0f));
        var twin = BodyFirst(scene, "twin", new Vector3(-5f, 3f, 0f));
        var served = cube.GetComponent<RigidBody>()!.Body!;
        var fresh = twin.GetComponent<RigidBody>()!.Body!;
        Assert.Same(record, served);
        Assert.NotSame(record, fresh);
        Assert.Same(jitterBody, served.Body); // the Jitter body serves again with its record

        foreach (var f in typeof(PhysicsBody).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var (a, b) = (f.GetValue(served), f.GetValue(fresh));
            switch (a)
            {
                case Jitter2.Dynamics.RigidBody or Transform or RigidBody:
                    Assert.NotSame(b, a); // each its own
                    break;
                case List<Collider> list:
                    Assert.Equal([cube.GetComponent<BoxCollider>()!], list);
                    break;
                case int when f.Name.Contains("ListIndex", StringComparison.Ordinal):
                    Assert.True((int)a >= 0 && (int)b! >= 0, $"{f.Name}: {a}, {b}");
                    break;
                case int when f.Name.Contains("Version", StringComparison.Ordinal):
                    break; // each its transform's
                case JVector v when f.Name.Contains("LastFinitePosition", StringComparison.Ordinal):
                    Assert.Equal(new JVector(5f, 3f, 0f), v);
                    break;
                default:
                    Assert.True(Equals(a, b), $"{f.Name}: {a} against a new body's {b}");
                    break;
            }
        }

        Assert.Same(served.Body, cube.GetComponent<BoxCollider>()!.Shape!.RigidBody);
        scene.Record(cube);
        Assert.True(scene.RunUntil(() => scene.Journal.Contains("cube hit Field (Plane)")), string.Join("; ", scene.Journal));
    }

    [Fact]
    public void AReusedTransformWatchFollowsOnlyItsNewTransform()
    {
        using var scene = new PhysicsScene();
        var old = scene.Cube("old", new Vector3(0f, 0f, 0f), body: true);
        scene.Run(1);
        var watch = old.Transform.PhysicsWatch!;
        Assert.NotNull(watch.Body);
        scene.World.Destroy(old.GetComponent<RigidBody>());
        scene.Run(1);
        old.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Null(old.Transform.PhysicsWatch);

        var cube = scene.Cube("cube", new Vector3(10f, 0f, 0f));
        var collider = cube.GetComponent<BoxCollider>()!;
        Assert.Same(watch, cube.Transform.PhysicsWatch);
        Assert.Null(watch.Body);
        Assert.Equal([collider], watch.Colliders);

        // Moves of the old transform reach nothing; moves of the new one reach the physics.
        old.Transform.Position = new Vector3(10f, 0f, 0f);
        cube.Transform.Position = new Vector3(-10f, 0f, 0f);
        Assert.Equal([collider], scene.Probe(new Vector3(-10f, 0f, 0f)));
        Assert.Empty(scene.Probe(new Vector3(10f, 0f, 0f)));
    }

    [Fact]
    public void AReusedRigidBodyComponentIsEveryFieldAsANewOne()
    {
        using var scene = new PhysicsScene();
        scene.Field();

        // Last use: a kinematic, heavy, damped, pinned body, thrown and spinning, then destroyed on its own.
        var old = scene.Cube("old", new Vector3(0f, 3f, 0f), body: true);
        var used = old.GetComponent<RigidBody>()!;
        used.Mass = 7f;
        used.Drag = 2f;
        used.AngularDrag = 3f;
        used.UseGravity = false;
        used.Constraints = (RigidBodyConstraints)84;
        used.MaxDepenetrationVelocity = 0f;
        used.Velocity = new Vector3(4f, 0f, 0f);
        used.AngularVelocity = new Vector3(0f, 2f, 0f);
        scene.Run(3);
        used.IsKinematic = true;
        var usedId = used.InstanceId;
        scene.World.Destroy(used);
        var cube = scene.Cube("cube", new Vector3(5f, 3f, 0f));
        var twin = scene.Cube("twin", new Vector3(-5f, 3f, 0f));

        // Not before the quarantine is over: a watcher that looks once a frame sees it destroyed first.
        scene.Run(1);
        Assert.NotSame(used, cube.AddComponent<RigidBody>());
        scene.World.Destroy(cube.GetComponent<RigidBody>());
        scene.Run(3);
        var served = cube.AddComponent<RigidBody>();
        Assert.Same(used, served);
        Assert.True(served.Exists());
        Assert.Same(cube.Transform, served.Transform);
        var fresh = twin.AddComponent<RigidBody>();
        Assert.NotSame(used, fresh);
        Assert.True(served.InstanceId > usedId && served.InstanceId < fresh.InstanceId, "the instance id is not renewed in order");

        scene.Physics.Prepare();
        for (var t = typeof(RigidBody); t != typeof(Component); t = t.BaseType!)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var (a, b) = (f.GetValue(served), f.GetValue(fresh));
                if (a is PhysicsBody body)
                {
                    Assert.NotSame(b, body);
                    Assert.Same(cube.Transform, body.Owner);
                    continue;
                }

                Assert.True(Equals(a, b), $"{f.Name}: {a} against a new component's {b}");
            }
        }

        // And it behaves as new: it falls and lands on the field.
        scene.Record(cube);
        Assert.True(scene.RunUntil(() => scene.Journal.Contains("cube hit Field (Plane)")), string.Join("; ", scene.Journal));
        Assert.InRange(cube.Transform.Position.X, 4.9f, 5.1f);
    }

    [Fact]
    public void ABodyThatCarriedATriggerServesAgainOnlyAfterTheTrackerSteppedWithoutIt()
    {
        using var scene = new PhysicsScene();
        scene.Field();

        // Last use: a car with a sense sphere round it that holds a cube beside it.
        var car = scene.Car("car", new Vector3(0f, 0.5f, 0f), cubes: 6);
        var sense = scene.World.CreateObject("sense", car.Transform).AddComponent<SphereCollider>();
        sense.IsTrigger = true;
        sense.Radius = 4f;
        scene.Cube("near", new Vector3(0f, 0.5f, 3f));
        scene.Run(2);
        var rb = car.GetComponent<RigidBody>()!;
        var record = rb.Body!;
        Assert.NotNull(record.Triggers);
        Assert.Contains(sense.TriggerState!.Inside, c => c.Name == "near");

        // Destroyed at the end of a frame: the tracker still lists its group until its next step.
        scene.World.Destroy(rb);
        scene.Run(1);
        Assert.Equal(0, scene.Physics.SpareBodyCount);
        scene.Run(1);
        Assert.Equal(1, scene.Physics.SpareBodyCount);

        // A new car of as many cubes, far off, with a trigger of its own, takes it and carries nothing of the last:
        // its trigger sees only what is near it, and the old sphere, now on a static body, keeps its own cube.
        var next = scene.Car("next", new Vector3(40f, 0.5f, 0f), cubes: 6);
        var zone = scene.World.CreateObject("zone", next.Transform);
        scene.Record(zone);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        scene.Cube("far", new Vector3(40f, 0.5f, 0.8f));
        scene.Run(2);
        var served = next.GetComponent<RigidBody>()!.Body!;
        Assert.Same(record, served);
        Assert.Same(next.Transform, served.Owner);
        var entered = scene.Journal.Where(e => e.StartsWith("zone enter", StringComparison.Ordinal)).ToList();
        Assert.Contains("zone enter far", entered);
        Assert.DoesNotContain("zone enter near", entered);
        Assert.NotSame(served, sense.Shape!.Owner);
        Assert.Contains(sense.TriggerState!.Inside, c => c.Name == "near");
        Assert.DoesNotContain(sense.TriggerState!.Inside, c => c.Name == "far");
    }

    /// <summary>A cube that gets its rigid body before its collider, so that no static body is made for it first.</summary>
    private static SceneObject BodyFirst(PhysicsScene scene, string name, Vector3 position)
    {
        var cube = scene.World.CreateObject(name);
        cube.Transform.Position = position;
        cube.AddComponent<RigidBody>();
        cube.AddComponent<BoxCollider>();
        scene.Physics.Prepare();
        return cube;
    }

    /// <summary>Also when the old trigger was switched off before it was destroyed (a fallen drill's reach is).</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReusedTriggerStateSeesOnlyWhatIsInsideItsNewTrigger(bool switchedOffFirst)
    {
        using var scene = new PhysicsScene();

        // Last use: a sphere holding two cubes, one of which stands on where the next trigger will be.
        var old = scene.World.CreateObject("old");
        var oldTrigger = old.AddComponent<SphereCollider>();
        oldTrigger.IsTrigger = true;
        oldTrigger.Radius = 3f;
        scene.Cube("a", new Vector3(1f, 0f, 0f));
        scene.Cube("b", new Vector3(-1f, 0f, 0f));
        scene.Run(2);
        var state = oldTrigger.TriggerState!;
        Assert.Equal(2, state.Inside.Count);
        if (switchedOffFirst)
        {
            oldTrigger.Enabled = false;
            scene.Run(3);
        }

        scene.World.Destroy(old);
        scene.Run(2);

        // A smaller box trigger away from both, recording, and a cube inside it.
        var zone = scene.World.CreateObject("zone");
        zone.Transform.Position = new Vector3(20f, 0f, 0f);
        scene.Record(zone);
        var c = scene.Cube("c", new Vector3(20.2f, 0f, 0f)).GetComponent<BoxCollider>()!;
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2f, 2f, 2f);
        scene.Run(3);
        Assert.Same(state, trigger.TriggerState);
        Assert.Same(trigger, state.Trigger);
        Assert.Equal(["zone enter c"], scene.Journal);
        Assert.Equal([c], state.Inside);
    }

    /// <summary>A spare state serves a trigger of its last trigger's layer first, whatever came back last.</summary>
    [Fact]
    public void ASpareTriggerStateServesATriggerOfItsOwnLayerFirst()
    {
        using var scene = new PhysicsScene();
        var first = Trigger(scene, "first", 5);
        var second = Trigger(scene, "second", 3);
        scene.Run(2);
        var firstState = first.TriggerState!;
        var secondState = second.TriggerState!;
        scene.World.Destroy(first.SceneObject);
        scene.World.Destroy(second.SceneObject);
        scene.Run(2);

        var again = Trigger(scene, "again", 5);
        var other = Trigger(scene, "other", 7);
        scene.Run(1);
        Assert.Same(firstState, again.TriggerState);
        Assert.Same(secondState, other.TriggerState);
    }

    private static SphereCollider Trigger(PhysicsScene scene, string name, int layer)
    {
        var o = scene.World.CreateObject(name);
        o.Layer = layer;
        var trigger = o.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        return trigger;
    }
}
