using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Turning a car's root every step must cost one body update: its cubes' shapes stay exactly where they were
/// in the body, yet a code move anywhere between a cube and its body still reaches the cube's shape.
/// </summary>
public sealed class ColliderSyncTests
{
    [Fact]
    public void SteeredCarKeepsEveryCubeExactlyInPlaceWithoutResyncingIt()
    {
        using var scene = new PhysicsScene();
        scene.Field();
        var (car, blocks) = SteeredCar(scene);
        scene.Run(3);
        var before = Shapes(blocks);
        var syncs = scene.Physics.ColliderSyncCount;

        scene.Run(100);

        Assert.Equal(syncs, scene.Physics.ColliderSyncCount);
        Assert.Equal(before, Shapes(blocks));
        Assert.True(car.Transform.Rotation.Y != 0f, "the car did not turn");
        foreach (var cube in blocks.Children)
        {
            var hit = scene.Probe(cube.Position).Where(c => c.SceneObject != scene.World.FindObject("Field")).ToList();
            Assert.Same(cube.SceneObject, Assert.Single(hit).SceneObject);
        }
    }

    [Fact]
    public void ATurningCarsCubesKeepTheirBroadPhaseBoxesForSeveralSteps()
    {
        // Turning fast at a crawl, the outer cubes swing round at about 4 units a second: boxes widened by the
        // linear velocity only are left every second or third step and each cube is put back into the tree.
        using var scene = new PhysicsScene();
        scene.Field();
        var (_, blocks) = SteeredCar(scene, turnPerStep: 0.05f, speed: 1f);
        scene.Run(10);
        var before = scene.Physics.BroadPhaseReinserts;

        scene.Run(100);

        var perCubeAndStep = (scene.Physics.BroadPhaseReinserts - before) / (100.0 * blocks.ChildCount);
        Assert.True(perCubeAndStep < 0.2, $"each cube was put back into the tree in {perCubeAndStep:P0} of the steps");
    }

    [Fact]
    public void ACubeFlungFastIsPairedOnlyWithWhatIsNearIt()
    {
        // Widened by its speed, the box of a block flung out of an overlap at hundreds of units a second covered
        // much of the field and was paired with every shape in it until it next left its box.
        using var scene = new PhysicsScene();
        scene.Field();
        for (var i = 0; i < 400; i++)
        {
            scene.Cube("loose" + i, new Vector3((i % 20 * 4f) - 38f, 0.5f, (i / 20 * 4f) - 38f), body: true);
        }

        var flung = scene.Cube("flung", new Vector3(-50f, 0.5f, -50f), body: true).GetComponent<RigidBody>()!;
        scene.Run(5);
        var before = scene.Physics.BroadPhasePairs;

        flung.Velocity = new Vector3(1000f, 0f, 1000f);
        scene.Run(1);

        Assert.True(scene.Physics.BroadPhasePairs - before < 20, $"{before} pairs before, {scene.Physics.BroadPhasePairs} after");
    }

    [Fact]
    public void QueriesFindCubesJoiningABodyWhereTheyAreAndTheStepRecentresOnce()
    {
        using var scene = new PhysicsScene();
        scene.Field();
        var car = scene.Car("car", new Vector3(0f, 0.5f, 0f), cubes: 4);
        scene.Run(3);
        var recentres = scene.Physics.RecentreCount;
        var added = new List<SceneObject>();
        for (var i = 0; i < 4; i++)
        {
            var cube = scene.Cube("extra" + i, new Vector3(3f + i, 0.5f, 2f), car.Transform);
            added.Add(cube);
            foreach (var c in added)
            {
                Assert.Contains(c.GetComponent<BoxCollider>()!, scene.Probe(c.Transform.Position));
            }
        }

        Assert.Equal(recentres, scene.Physics.RecentreCount);
        scene.Run(1);
        Assert.Equal(recentres + 1, scene.Physics.RecentreCount);
        foreach (var c in added)
        {
            Assert.Contains(c.GetComponent<BoxCollider>()!, scene.Probe(c.Transform.Position));
        }

        // A read of the centre of mass does not wait for the step.
        var more = scene.Cube("more", new Vector3(-4f, 0.5f, -2f), car.Transform);
        var centre = car.GetComponent<RigidBody>()!.WorldCenterOfMass;
        Assert.Equal(recentres + 2, scene.Physics.RecentreCount);
        // Cubes at x = -2, -1, 0, 1 (the car's own), 3 to 6 and -4: the mean is 12 / 9; without the last one, 2.
        Assert.True(System.Math.Abs(centre.X - (12f / 9f)) < 0.01f, $"centre of mass {centre} left out the last cube");
    }

    [Fact]
    public void ACubeJoiningASteeredCarIsInsideItsTreeBoxWhenTheStepLooksForContacts()
    {
        // Jitter looks for contacts among the tree's pairs before the step updates the tree. The joining cube
        // is put into the tree where the car stood before this step's steering turn; with its box refreshed by
        // the re-centring but left outside its tree box, it could meet shapes it has no pair with, and whether a
        // stale pair is still there follows Jitter's per-process hash order, so matches would differ from run to run.
        using var scene = new PhysicsScene();
        scene.Field();
        var (car, blocks) = SteeredCar(scene, turnPerStep: 0.05f, speed: 1f);
        scene.Run(5);
        var joined = scene.World.CreateObject("joined", blocks);
        joined.Transform.LocalPosition = new Vector3(2.5f, 0f, 1f);
        var collider = joined.AddComponent<BoxCollider>();
        var jitter = car.GetComponent<RigidBody>()!.Body!.Body.World;
        var checkedSteps = 0;
        Jitter2.World.WorldStep check = _ =>
        {
            var shape = collider.Shape!;
            shape.UpdateWorldBoundingBox();
            var node = jitter.DynamicTree.Nodes[((Jitter2.Collision.IDynamicTreeProxy)shape).NodePtr];
            Assert.True(node.ExpandedBox.Contains(shape.WorldBoundingBox), $"step {checkedSteps}: the cube lies outside its tree box");
            checkedSteps++;
        };
        jitter.PreStep += check;
        var recentres = scene.Physics.RecentreCount;

        scene.Run(3);

        jitter.PreStep -= check;
        Assert.Equal(3, checkedSteps);
        Assert.Equal(recentres + 1, scene.Physics.RecentreCount);
        Assert.Contains(collider, scene.Probe(joined.Transform.Position));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReCentringPutsBackIntoTheTreeOnlyTheShapesThatNeedIt(bool asleep)
    {
        // A re-centring moves no shape in the world. An awake car keeps its cubes' tree nodes; a car that slept
        // may have lost its pairs to the broad phase's pruning, so all its cubes go back in.
        using var scene = new PhysicsScene();
        scene.Field();
        var car = scene.Car("car", new Vector3(0f, 0.5f, 0f), cubes: 10);
        scene.Run(3);
        var rb = car.GetComponent<RigidBody>()!;
        if (asleep)
        {
            Assert.True(scene.RunUntil(() => rb.IsSleeping), "the parked car never fell asleep");
        }

        var before = scene.Physics.RecentreTreeUpdates;
        var extra = scene.Cube("extra", new Vector3(3f, 0.5f, 0f), car.Transform);
        scene.Run(1);

        var updates = scene.Physics.RecentreTreeUpdates - before;
        if (asleep)
        {
            Assert.Equal(11, updates);
        }
        else
        {
            Assert.True(updates <= 1, $"{updates} shapes were put back into the tree");
        }

        // Cubes at x = -2 to 2 twice and 3: the centre of mass moves to 3 / 11.
        Assert.True(System.Math.Abs(rb.WorldCenterOfMass.X - 3f / 11f) < 0.01f, $"centre of mass {rb.WorldCenterOfMass}");
        foreach (var c in car.Transform.Children)
        {
            Assert.Contains(c.SceneObject.GetComponent<BoxCollider>()!, scene.Probe(c.Position));
        }

        Assert.Contains(extra.GetComponent<BoxCollider>()!, scene.Probe(extra.Transform.Position));
    }

    [Fact]
    public void OnlyTransformsCarryingPhysicsAreNotedWhenTheyMoveAndNoneOnceThePhysicsIsGone()
    {
        var scene = new PhysicsScene();
        var (car, blocks) = SteeredCar(scene);
        var label = scene.World.CreateObject("label", car.Transform);
        scene.Run(2);
        var moved = scene.World.MovedTransforms.Moved;

        label.Transform.LocalPosition += Vector3.UnitY;
        Assert.Empty(moved);

        // Every cube under the moved container is noted once, however often it moves; the container carries nothing.
        blocks.LocalPosition += Vector3.UnitZ;
        blocks.LocalPosition += Vector3.UnitZ;
        Assert.Equal(blocks.Children.ToHashSet(), moved.ToHashSet());
        Assert.Equal(blocks.ChildCount, moved.Count);

        // Turning the car's root moves its body, not its cubes in it: only the root is noted. A new scale reaches them all.
        scene.Probe(Vector3.Zero);
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        Assert.Equal(new[] { car.Transform }, moved);
        car.Transform.LocalScale = new Vector3(1.5f);
        Assert.Equal(blocks.ChildCount + 1, moved.Count);
        car.Transform.LocalScale = Vector3.One;

        // A query takes the moves in and starts a new round; so does the step, whose own writes are not noted.
        var cube = blocks.GetChild(0);
        Assert.Contains(cube.SceneObject.GetComponent<BoxCollider>()!, scene.Probe(cube.Position));
        Assert.Empty(moved);
        blocks.LocalPosition -= Vector3.UnitZ;
        Assert.NotEmpty(moved);
        scene.Run(1);
        Assert.Empty(moved);

        scene.Dispose();
        blocks.LocalPosition += Vector3.UnitZ;
        car.Transform.Position += Vector3.UnitX;
        Assert.Empty(moved);
    }

    [Theory]
    [InlineData("container moved")]
    [InlineData("cube moved")]
    [InlineData("cube turned")]
    [InlineData("root scaled")]
    [InlineData("root turned by code")]
    public void CodeMovesBelowTheTurningRootReachTheShapes(string change)
    {
        using var scene = new PhysicsScene();
        var (car, blocks) = SteeredCar(scene);
        scene.Run(3);
        var cube = blocks.GetChild(3);
        var collider = cube.SceneObject.GetComponent<BoxCollider>()!;

        switch (change)
        {
            case "container moved": blocks.LocalPosition += new Vector3(0f, 0f, 2f); break;
            case "cube moved": cube.LocalPosition += new Vector3(0f, 3f, 0f); break;
            case "cube turned": cube.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f); break;
            case "root scaled": car.Transform.LocalScale = new Vector3(2f); break;
            case "root turned by code": car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.5f); break;
        }

        // The probe runs before the next step: the shape must already be at the cube's new place and turn.
        var expected = cube.Position;
        Assert.Contains(collider, scene.Probe(expected));
        scene.Run(2);
        Assert.Contains(collider, scene.Probe(cube.Position));
        var shape = collider.Shape!;
        var body = collider.Body!;
        var world = Vector3.Transform(shape.Translation.ToNumerics(), body.Body.Orientation.ToNumerics()) + body.Body.Position.ToNumerics();
        Assert.True(Vector3.Distance(cube.Position, world) < 1e-4f, $"{change}: shape at {world}, cube at {cube.Position}");
        if (change == "cube turned")
        {
            Assert.True(System.Math.Abs(Quaternion.Dot(cube.Rotation, body.Body.Orientation.ToNumerics() * collider.Pose.Rotation)) > 0.9999f);
        }
    }

    /// <summary>A car whose cubes sit under a container child, with a root trigger, turned every physics step.</summary>
    private static (SceneObject Car, Transform Blocks) SteeredCar(PhysicsScene scene, float turnPerStep = 0.03f, float speed = 3f)
    {
        var car = scene.World.CreateObject("car");
        car.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var rb = car.AddComponent<RigidBody>();
        rb.Constraints = (RigidBodyConstraints)84;
        var trigger = car.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(6f, 3f, 3f);
        var blocks = scene.World.CreateObject("blocks", car.Transform).Transform;
        for (var i = 0; i < 8; i++)
        {
            var cube = scene.World.CreateObject("cube" + i, blocks);
            cube.Transform.LocalPosition = new Vector3(i % 4 - 1.5f, 0f, i / 4);
            cube.AddComponent<BoxCollider>();
        }

        var steerer = car.AddComponent<Steerer>();
        steerer.TurnPerStep = turnPerStep;
        steerer.Speed = speed;
        return (car, blocks);
    }

    private static List<(Vector3, Jitter2.LinearMath.JMatrix)> Shapes(Transform blocks) =>
        blocks.Children.Select(c => c.SceneObject.GetComponent<BoxCollider>()!.Shape!)
            .Select(s => (s.Translation.ToNumerics(), s.Transformation)).ToList();

    private sealed class Steerer : Behaviour
    {
        private int steps;

        public float TurnPerStep;

        public float Speed;

        protected internal override void OnFixedUpdate()
        {
            var rb = GetComponent<RigidBody>()!;
            rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, ++steps * TurnPerStep));
            rb.Velocity = Vector3.Transform(new Vector3(0f, 0f, Speed), Transform.Rotation);
        }
    }
}
