/*
 * Runs small physics scenes around one idea: cubes hung under an object with a RigidBody act as
 * one body, and changing the hierarchy moves a cube from one body to another. A test builds cars
 * and loose cubes through PhysicsScene, changes parents or components, then checks which body owns
 * a collider, where Probe finds it and where the centre of mass lies. Some of these checks come
 * straight after the change and others after more steps, and that difference is part of what is
 * tested. Contacts are read from the scene's Journal, so an object is passed to Record before the
 * hits that matter. Each test owns its scene and disposes it.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class CompoundTests
{
    [Fact]
    public void DrivenCarKeepsHeightAndTiltWhileCubesRainOnIt()
    {
        using var scene = new PhysicsScene();
        scene.Field();
        var car = scene.Car("car", new Vector3(0f, 0.5f, 0f));
        scene.Record(car);
        var rb = car.GetComponent<RigidBody>()!;
        // The driver writes the whole velocity in each fixed step, so speed lost in collisions is
        // restored before the next one.
        var driver = car.AddComponent<Driver>();
        driver.Velocity = new Vector3(3f, 0f, 1f);
        // Taken before the first step and later compared without tolerance, so even a tiny sinking
        // or lift under the falling cubes fails the test.
        var startY = rb.WorldCenterOfMass.Y;

        for (var frame = 0; frame < 150; frame++)
        {
            if (frame % 5 == 0)
            {
                // Drop a cube onto the roof at the car's current place, a little off centre each time.
                var above = car.Transform.Position + new Vector3(frame % 3 - 1, 4f, frame % 2);
                // 30 cubes fall in all, at x offsets cycling through -1, 1 and 0. The frame number
                // keeps their names distinct and the shared prefix lets the journal check match
                // any of them.
                scene.Cube("rain" + frame, above, body: true);
            }

            scene.World.RunFrame(PhysicsScene.Step);
            Assert.Equal(startY, rb.WorldCenterOfMass.Y);
            Assert.True(Vector3.Distance(Vector3.UnitY, car.Transform.Up) < 1e-5f, $"tilted at frame {frame}: up {car.Transform.Up}");
        }

        // 150 steps are 3 seconds, so at 3 units a second the car should cover about 9. The range
        // shows that the cubes neither stopped it nor pushed it along.
        Assert.InRange(car.Transform.Position.X, 8f, 10f);
        Assert.Contains(scene.Journal, e => e.StartsWith("car hit rain"));
    }

    [Fact]
    public void CubeKnockedOffTheCarFliesAndLandsOnTheField()
    {
        using var scene = new PhysicsScene();
        scene.Field();
        var car = scene.Car("car", new Vector3(0f, 0.5f, 0f));
        scene.Record(car);
        scene.Run(5);
        var carBody = car.GetComponent<RigidBody>()!;
        var cube = car.Transform.Find("car.cube14")!.SceneObject; // top row, far right
        var collider = cube.GetComponent<BoxCollider>()!;
        // Makes sure the cube starts out as part of the car; otherwise the null check after the
        // detaching would prove nothing.
        Assert.Same(carBody, collider.AttachedRigidBody);

        cube.Transform.SetParent(null);
        // No step has run since the cube was detached, so the ownership must already be up to date
        // when it is read.
        Assert.Null(collider.AttachedRigidBody);
        var rb = cube.AddComponent<RigidBody>();
        // With mass 1 the impulse is also the change in velocity: 4 sideways and 6 up.
        rb.ApplyImpulse(new Vector3(4f, 6f, 0f));
        Assert.Same(rb, collider.AttachedRigidBody);
        scene.Record(cube);

        scene.World.RunFrame(PhysicsScene.Step);
        Assert.Equal(4f, rb.Velocity.X, 0.05f); // mass 1, whatever the cube's volume
        // RunUntil returns whether the condition was met; if it was not, the failure message shows
        // the whole journal.
        Assert.True(scene.RunUntil(() => scene.Journal.Contains("car.cube14 hit Field (Plane)")), string.Join("; ", scene.Journal));
        // The cube left from around x = 2, so this shows that it was thrown clear instead of
        // dropping beside the car.
        Assert.True(cube.Transform.Position.X > 3f, $"flew only to {cube.Transform.Position}");
    }

    [Fact]
    public void CubeAttachedUnderACarJoinsItsBodyAndMovesWithIt()
    {
        using var scene = new PhysicsScene();
        var car = scene.Car("car", new Vector3(0f, 0.5f, 0f), cubes: 5);
        var carBody = car.GetComponent<RigidBody>()!;
        var loose = scene.Cube("loose", new Vector3(10f, 0.5f, 0f), body: true);
        scene.Run(3);

        // As the game does: the loose block loses its own body and is put beside the car's front cube.
        Behaviour.Destroy(loose.GetComponent<RigidBody>());
        // The frame lets the destruction go through before the cube is hung under the car. A cube
        // that has its own body belongs to that body, as NestedRigidBodyMovesOnItsOwn shows.
        scene.World.RunFrame(PhysicsScene.Step);
        loose.Transform.SetParent(car.Transform, keepWorldPose: false);
        loose.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        var collider = loose.GetComponent<BoxCollider>()!;
        Assert.Same(carBody, collider.AttachedRigidBody);
        // Asked before any step has run: the query must already find the cube at its new place
        // under the car, and nothing else there.
        Assert.Same(collider, scene.Probe(car.Transform.Position + new Vector3(3f, 0f, 0f)).Single());

        car.AddComponent<Driver>().Velocity = new Vector3(0f, 0f, 5f);
        scene.Run(50);
        var offset = loose.Transform.Position - car.Transform.Position;
        Assert.Equal(new Vector3(3f, 0f, 0f), offset, new Vector3Comparer(1e-4f));
        Assert.InRange(car.Transform.Position.Z, 4f, 5.5f);
        // Six equal cubes at x = -2 to 3 add up to 3, and 3 / 6 puts the centre of mass 0.5 to the
        // right of the car's origin.
        Assert.Equal(new Vector3(0.5f, 0.5f, car.Transform.Position.Z), carBody.WorldCenterOfMass, new Vector3Comparer(1e-3f));
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("destroy")]
    [InlineData("reparent")]
    public void UnevenRemovalMovesTheCentreOfMassAndKeepsTheTransform(string how)
    {
        using var scene = new PhysicsScene();
        var car = scene.Car("car", new Vector3(0f, 10f, 0f), cubes: 5);
        var rb = car.GetComponent<RigidBody>()!;
        // There is no field in this scene; without gravity the car hangs at y = 10 and its
        // positions can be compared directly.
        rb.UseGravity = false;
        Assert.Equal(new Vector3(0f, 10f, 0f), rb.WorldCenterOfMass, new Vector3Comparer(1e-5f));

        var last = car.Transform.Find("car.cube4")!.SceneObject; // x = +2
        switch (how)
        {
            case "disable":
                last.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case "destroy":
                scene.World.Destroy(last);
                // Destroying the object is given a frame to go through. The other two cases are
                // checked with no step in between.
                scene.World.RunFrame(PhysicsScene.Step);
                break;
            default:
                last.Transform.SetParent(null);
                // Taken far away so that the detached cube is not in the way when the car spins.
                last.Transform.Position = new Vector3(50f, 10f, 0f);
                break;
        }

        // Four cubes at x = -2..1 are left: the centre moved to -0.5, the object's origin did not.
        Assert.Equal(new Vector3(-0.5f, 10f, 0f), rb.WorldCenterOfMass, new Vector3Comparer(1e-5f));
        // Compared exactly: moving the centre of mass must not write to the object's transform.
        Assert.Equal(new Vector3(0f, 10f, 0f), car.Transform.Position);
        Assert.DoesNotContain(scene.Probe(new Vector3(2f, 10f, 0f)), c => c.AttachedRigidBody == rb);

        // Without drag the spin keeps its rate of pi a second, which makes 50 steps exactly half a
        // turn. The origin starts 0.5 to the right of the centre at -0.5 and ends 0.5 to its left.
        rb.AngularDrag = 0f;
        rb.AngularVelocity = new Vector3(0f, MathF.PI, 0f);
        scene.Run(50); // half a turn about the new centre takes the origin to x = -1
        Assert.Equal(new Vector3(-1f, 10f, 0f), car.Transform.Position, new Vector3Comparer(0.02f));
    }

    [Fact]
    public void NestedRigidBodyMovesOnItsOwn()
    {
        using var scene = new PhysicsScene();
        var parent = scene.Cube("parent", new Vector3(0f, 10f, 0f), body: true);
        var child = scene.Cube("child", new Vector3(5f, 10f, 0f), parent.Transform, body: true);
        var childBody = child.GetComponent<RigidBody>()!;
        childBody.UseGravity = false;
        var grandchild = scene.Cube("grandchild", new Vector3(5f, 13f, 0f), child.Transform, body: true);
        grandchild.GetComponent<RigidBody>()!.UseGravity = false;
        // A collider belongs to the body on its own object, even when an object further up has one
        // too.
        Assert.Same(childBody, child.GetComponent<BoxCollider>()!.AttachedRigidBody);
        Assert.Same(parent.GetComponent<RigidBody>(), parent.GetComponent<BoxCollider>()!.AttachedRigidBody);

        scene.Run(100); // the child falls asleep after a second; its parent's writes must not drag it (or what hangs under it) along
        Assert.True(childBody.IsSleeping);
        // The parent keeps its gravity and there is no field to stop it, so it falls more than 10
        // units. Only with that much movement do the unchanged positions below mean anything.
        Assert.True(parent.Transform.Position.Y < 0f);
        Assert.Equal(new Vector3(5f, 10f, 0f), child.Transform.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(5f, 13f, 0f), grandchild.Transform.Position, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void TemplateCopiesCarryDesignerValuesAndTheTemplateStaysOutOfTheWorld()
    {
        using var scene = new PhysicsScene();
        var template = scene.World.CreateTemplate("carTemplate");
        var rb = template.AddComponent<RigidBody>();
        rb.Mass = 2f;
        rb.Constraints = (RigidBodyConstraints)84;
        rb.UseGravity = false;
        var child = scene.World.CreateObject("block", template.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var box = child.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 2f, 1f);
        box.IsTrigger = true;
        // The template already has a body and a collider component, yet neither may enter the
        // simulation.
        Assert.Equal(0, scene.Physics.ColliderCount);

        var a = scene.World.Instantiate(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        // Ten units from the first copy, so the probe near x = 1 can only meet one of them.
        var b = scene.World.Instantiate(template, new Vector3(10f, 1f, 0f), Quaternion.Identity);
        // One collider and one body per copy; the template still adds none.
        Assert.Equal(2, scene.Physics.ColliderCount);
        Assert.Equal(2, scene.Physics.RigidBodyCount);
        var copy = a.GetComponent<RigidBody>()!;
        Assert.Equal((2f, (RigidBodyConstraints)84, false), (copy.Mass, copy.Constraints, copy.UseGravity));
        var copyBox = a.Transform.GetChild(0).SceneObject.GetComponent<BoxCollider>()!;
        Assert.True(copyBox.IsTrigger);
        Assert.Same(copy, copyBox.AttachedRigidBody);

        // The 2-unit height came along: a probe 0.9 above the block's centre is inside.
        Assert.Same(copyBox, scene.Probe(new Vector3(1f, 1.9f, 0f), includeTriggers: true).Single());
        Assert.NotSame(copy, b.GetComponent<RigidBody>());
    }

    /// <summary>
    /// Needs a RigidBody on the same object. Velocity is written in full each fixed step, so
    /// gravity and collisions cannot build up speed over several steps.
    /// </summary>
    private sealed class Driver : Behaviour
    {
        public Vector3 Velocity;

        protected internal override void OnFixedUpdate() => GetComponent<RigidBody>()!.Velocity = Velocity;
    }

    [Fact]
    public void DestroyedRigidBodyLeavesItsChildCollidersStaticAndWorking()
    {
        using var scene = new PhysicsScene();
        var car = scene.Car("car", new Vector3(0f, 10f, 0f), cubes: 5);
        var zone = scene.World.CreateObject("zone", car.Transform);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Centred on the car and 10 wide, the zone reaches 5 units each way and so covers all the
        // cubes.
        trigger.Size = new Vector3(10f);
        scene.Record(zone);
        scene.Run(2);
        // Read after the two steps, since the car may have moved by then; this is the height it
        // must keep once its body is gone.
        var y = car.Transform.Position.Y;

        scene.World.Destroy(car.GetComponent<RigidBody>());
        scene.Run(20);
        Assert.Equal(0, scene.Physics.RigidBodyCount);
        // The five cubes and the zone's trigger outlive the body.
        Assert.Equal(6, scene.Physics.ColliderCount);
        Assert.Equal(y, car.Transform.Position.Y);
        // The zone covers this spot as well, yet one hit is expected because Probe leaves out
        // triggers unless asked.
        Assert.Single(scene.Probe(car.Transform.GetChild(0).Position));
        Assert.Null(car.Transform.GetChild(0).SceneObject.GetComponent<Collider>()!.AttachedRigidBody);

        // At z = 3 the cube is inside the zone but clear of the row of cubes. Neither it nor the
        // zone has a body, and the enter event must still be reported.
        scene.Cube("loose", new Vector3(0f, 10f, 3f));
        scene.Run(2);
        Assert.Contains("zone enter loose", scene.Journal);
        Assert.DoesNotContain(scene.World.Log.Captured, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void CubeMovedBetweenCarsInOneFrameEndsInTheLastOne()
    {
        using var scene = new PhysicsScene();
        var a = scene.Car("a", new Vector3(0f, 10f, 0f), cubes: 5);
        var b = scene.Car("b", new Vector3(20f, 10f, 0f), cubes: 5);
        scene.Run(1);
        var cube = a.Transform.GetChild(0);
        var collider = cube.SceneObject.GetComponent<Collider>()!;
        cube.SetParent(b.Transform, keepWorldPose: false);
        cube.LocalPosition = new Vector3(0f, 2f, 0f);
        Assert.Same(b.GetComponent<RigidBody>(), collider.AttachedRigidBody);
        Assert.Single(scene.Probe(b.Transform.Position + new Vector3(0f, 2f, 0f)));

        // Two moves with no step between them: the first must leave nothing behind that pulls the
        // cube back into car a.
        cube.SetParent(a.Transform, keepWorldPose: false);
        cube.SetParent(b.Transform, keepWorldPose: false);
        scene.Run(3);
        Assert.Same(b.GetComponent<RigidBody>(), collider.AttachedRigidBody);
    }

    [Fact]
    public void CarThatLostEveryCubeStaysFiniteAndTakesCubesAgain()
    {
        using var scene = new PhysicsScene();
        scene.Field();
        var car = scene.Car("car", new Vector3(0f, 0.5f, 0f), cubes: 3);
        scene.Run(2);
        // Detaching a cube shortens the child list, so the loop takes the first child until none
        // is left; counting an index upwards would skip cubes.
        while (car.Transform.ChildCount > 0)
        {
            car.Transform.GetChild(0).SetParent(null);
        }

        // With no cubes left there is nothing to average a centre of mass from, and a division by
        // zero would spread NaN into the position as soon as the body moves.
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(1f, 0f, 0f);
        scene.Run(5);
        Assert.True(float.IsFinite(car.Transform.Position.X));
        var back = scene.Cube("back", car.Transform.Position, car.Transform);
        scene.Run(5);
        Assert.True(float.IsFinite(car.Transform.Position.X));
        // The emptied body must still be usable: a cube hung under it later joins it like any
        // other.
        Assert.Same(car.GetComponent<RigidBody>(), back.GetComponent<Collider>()!.AttachedRigidBody);
    }
}
