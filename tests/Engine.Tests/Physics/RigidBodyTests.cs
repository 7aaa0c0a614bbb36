using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class RigidBodyTests
{
    [Theory]
    [InlineData(ForceMode.Impulse, 1f, 2f)]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    [InlineData(ForceMode.Force, 2f, 0.02f)]
    [InlineData(ForceMode.Acceleration, 2f, 0.04f)]
    public void ForcesChangeTheVelocityInTheNextStep(ForceMode mode, float mass, float expected)
    {
        using var scene = new PhysicsScene();
        var cube = scene.World.CreateObject("big");
        cube.AddComponent<BoxCollider>().Size = new Vector3(3f); // the volume does not change the mass
        var rb = cube.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Drag = 0f;
        if (mass != 1f)
        {
            rb.Mass = mass;
        }

        rb.AddForce(new Vector3(2f, 0f, 0f), mode);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        scene.Run(1);
        Assert.Equal(expected, rb.Velocity.X, 1e-4f);
        scene.Run(1);
        Assert.Equal(expected, rb.Velocity.X, 1e-4f);
    }

    [Fact]
    public void DragIsPerSecond()
    {
        using var scene = new PhysicsScene();
        var rb = scene.Cube("c", Vector3.Zero, body: true).GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Drag = 1f;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        scene.Run(50);
        Assert.Equal(10f * MathF.Pow(1f / 1.02f, 50), rb.Velocity.X, 1e-3f);

        // A change in the middle of the run reaches the next step.
        var v = rb.Velocity.X;
        rb.Drag = 0f;
        scene.Run(10);
        Assert.Equal(v, rb.Velocity.X, 1e-4f);
        rb.Drag = 4f;
        scene.Run(1);
        Assert.Equal(v / 1.08f, rb.Velocity.X, 1e-3f);
    }

    [Fact]
    public void GravitySwitchKinematicAndTimeScaleZero()
    {
        using var scene = new PhysicsScene();
        var falling = scene.Cube("falling", new Vector3(0f, 10f, 0f), body: true);
        var floating = scene.Cube("floating", new Vector3(5f, 10f, 0f), body: true);
        floating.GetComponent<RigidBody>()!.UseGravity = false;
        var kinematic = scene.Cube("kinematic", new Vector3(10f, 10f, 0f), body: true).GetComponent<RigidBody>()!;
        kinematic.IsKinematic = true;
        kinematic.Velocity = new Vector3(1f, 0f, 0f);
        kinematic.ApplyImpulse(new Vector3(0f, 100f, 0f));

        scene.Run(50);
        Assert.InRange(falling.Transform.Position.Y, 10f - 0.5f * 9.81f * 1.05f, 10f - 0.5f * 9.81f * 0.95f);
        Assert.Equal(10f, floating.Transform.Position.Y);
        Assert.Equal(new Vector3(11f, 10f, 0f), kinematic.Position, new Vector3Comparer(1e-4f));

        scene.World.Time.TimeScale = 0f;
        var before = falling.Transform.Position;
        scene.Run(30);
        Assert.Equal(before, falling.Transform.Position);
        scene.World.Time.TimeScale = 1f;
        scene.Run(1);
        Assert.True(falling.Transform.Position.Y < before.Y);
    }

    [Theory]
    [InlineData(84, true)]
    [InlineData(80, false)]
    public void AxisConstraintsKeepTiltAndOptionallyHeight(int constraints, bool heightFixed)
    {
        using var scene = new PhysicsScene();
        var car = scene.Car("car", new Vector3(0f, 5f, 0f), cubes: 10);
        var rb = car.GetComponent<RigidBody>()!;
        rb.Constraints = (RigidBodyConstraints)constraints;
        rb.AngularDrag = 0f;
        rb.Velocity = new Vector3(1f, 2f, 0f);
        rb.AngularVelocity = new Vector3(1f, 1f, 1f);
        var startY = rb.WorldCenterOfMass.Y;
        scene.Run(25);

        Assert.True(Vector3.Distance(Vector3.UnitY, car.Transform.Up) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, car.Transform.Forward) > 0.1f, "turning about y is allowed");
        Assert.Equal(heightFixed, rb.WorldCenterOfMass.Y == startY);
        Assert.InRange(rb.WorldCenterOfMass.X, 0.45f, 0.55f);
    }

    [Fact]
    public void CodeMovesAreTakenInAndMoveRotationWaitsForTheStep()
    {
        using var scene = new PhysicsScene();
        var cube = scene.Cube("c", Vector3.Zero, body: true);
        var rb = cube.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        scene.Run(10);

        cube.Transform.Position = new Vector3(0f, 20f, 0f);
        var turn = QuaternionUtils.Euler(0f, 90f, 0f);
        rb.MoveRotation(turn);
        Assert.Equal(Quaternion.Identity, rb.Rotation);
        scene.Run(1);
        Assert.Equal(new Vector3(0.02f, 20f, 0f), rb.Position, new Vector3Comparer(1e-4f));
        Assert.True(Quaternion.Dot(turn, rb.Rotation) > 0.99999f);
        Assert.Equal(1f, rb.Velocity.X, 1e-4f);

        rb.MovePosition(new Vector3(5f, 5f, 5f));
        scene.Run(1);
        Assert.Equal(new Vector3(5.02f, 5f, 5f), rb.Position, new Vector3Comparer(1e-4f));
    }

    [Theory]
    [InlineData(0f, false, false, 0.2f)]
    [InlineData(float.PositiveInfinity, false, false, 0.5f)]
    [InlineData(0f, true, false, 0.5f)] // a collider that always separates pushes out even a body that otherwise stays sunk
    [InlineData(0f, false, true, 0.5f)] // so does a separating pair of layers
    public void ZeroDepenetrationVelocityLeavesOverlapsAlone(float maxDepenetration, bool fieldAlwaysSeparates, bool separatingLayers, float expectedY)
    {
        using var scene = new PhysicsScene();
        var field = scene.Field();
        field.GetComponent<BoxCollider>()!.AlwaysSeparates = fieldAlwaysSeparates;
        var cube = scene.Cube("sunk", new Vector3(0f, 0.2f, 0f), body: true);
        cube.Layer = 3;
        scene.World.GetPhysics().SeparatingLayers.Set(3, field.Layer, separatingLayers);
        var rb = cube.GetComponent<RigidBody>()!;
        rb.MaxDepenetrationVelocity = maxDepenetration;
        scene.Run(100);
        Assert.Equal(expectedY, rb.Position.Y, 0.03f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACubeInsideTheFieldIsPushedOutOnceItsLayerMeetsTheField(bool byMatrix)
    {
        using var scene = new PhysicsScene();
        var field = scene.Field();
        var matrix = scene.World.GetPhysics().LayerMatrix;
        matrix.SetCollides(3, field.Layer, false);
        var cube = scene.Cube("sunk", new Vector3(0f, 0.2f, 0f), body: true);
        cube.Layer = 3;
        var rb = cube.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        scene.Run(20);
        Assert.Equal(0.2f, rb.Position.Y, 1e-3f);

        // Still and inside the field's box: only a fresh pairing can find the contact.
        if (byMatrix)
        {
            matrix.SetCollides(3, field.Layer, true);
        }
        else
        {
            cube.Layer = 4;
        }

        scene.Run(100);
        Assert.Equal(0.5f, rb.Position.Y, 0.03f);
    }

    [Fact]
    public void PenetrationIsTheOverlapsDepthOrMinusTheGap()
    {
        using var scene = new PhysicsScene();
        var a = scene.Cube("a", Vector3.Zero).GetComponent<BoxCollider>()!;
        var b = scene.Cube("b", new Vector3(0.7f, 0f, 0f)).GetComponent<BoxCollider>()!;
        var physics = scene.World.GetPhysics();
        Assert.True(physics.TryPenetration(a, b, out var depth));
        Assert.Equal(0.3f, depth, 0.01f);
        b.Transform.Position = new Vector3(1.5f, 0f, 0f);
        Assert.True(physics.TryPenetration(a, b, out depth));
        Assert.Equal(-0.5f, depth, 0.01f);
        b.Enabled = false;
        Assert.False(physics.TryPenetration(a, b, out _));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(12f)] // lands on one end first; the other cubes touch down steps later
    public void CarOfManyCubesLandingGivesOneCollisionBegin(float tiltDegrees)
    {
        using var scene = new PhysicsScene();
        scene.Field();
        var car = scene.Car("car", new Vector3(0f, 1.5f, 0f));
        car.GetComponent<RigidBody>()!.Constraints = RigidBodyConstraints.None;
        car.Transform.Rotation = QuaternionUtils.Euler(0f, 0f, tiltDegrees);
        scene.Record(car);
        scene.Run(60);
        Assert.Equal(new[] { "car hit Field (Plane)" }, scene.Journal);
    }

    [Fact]
    public void RunsWithOneSeedGiveIdenticalPosesAlsoMultiThreaded()
    {
        var first = Simulate(seed: 7, multiThreaded: false);
        Assert.Equal(first, Simulate(seed: 7, multiThreaded: false));
        Assert.Equal(first, Simulate(seed: 7, multiThreaded: true));
        Assert.NotEqual(first, Simulate(seed: 8, multiThreaded: false));
    }

    private static List<(Vector3, Quaternion)> Simulate(int seed, bool multiThreaded)
    {
        using var scene = new PhysicsScene(seed);
        scene.Physics.Threading = multiThreaded ? PhysicsThreading.MultiThreaded : PhysicsThreading.SingleThreaded;
        scene.Field();
        var car = scene.Car("car", new Vector3(0f, 0.5f, 0f));
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(2f, 0f, 0f);
        var random = scene.World.Random;
        var cubes = new List<SceneObject> { car };
        for (var i = 0; i < 60; i++)
        {
            var at = new Vector3(random.Range(-4f, 6f), random.Range(3f, 12f), random.Range(-3f, 3f));
            var cube = scene.Cube("r" + i, at, body: true);
            cube.Transform.Rotation = QuaternionUtils.Euler(random.Range(0f, 90f), random.Range(0f, 90f), 0f);
            cubes.Add(cube);
        }

        scene.Run(120);
        return cubes.Select(c => (c.Transform.Position, c.Transform.Rotation)).ToList();
    }
}
