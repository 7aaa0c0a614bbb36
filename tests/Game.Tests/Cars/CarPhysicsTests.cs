using System.Numerics;
using BlockArena.Cars;
using BlockArena.Input;
using Engine;
using Engine.Physics;
using Game.Tests.Support;

namespace Game.Tests.Cars;

public sealed class CarPhysicsTests
{
    private readonly World world = TestWorld.Create();
    private readonly Player player;

    public CarPhysicsTests()
    {
        world.Time.FixedDeltaTime = 1f / 60f;
        var stage = new Staging(world);
        var field = stage.Object("field");
        field.Transform.Position = new Vector3(0f, -5f, 0f);
        field.Transform.LocalScale = new Vector3(200f, 10f, 200f);
        field.AddComponent<BoxCollider>();
        stage.Add<InputController>("input");

        player = stage.Add<Player>("player");
        player.Transform.Position = new Vector3(0f, 0.8f, 0f);
        player.SceneObject.AddComponent<RigidBody>();
        player.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(3f, 1f, 3f);
        player.carSettings = new CarSettings { moveSpeed = 1f, maxMagnitude = 10f, rotationSpeed = 4f, maxRotationMagnitude = 1f };
        stage.Go();
        world.RunFrames(1);
    }

    [Fact]
    public void ACarWithoutWheelsStandsStillWhateverItsDriverDoes()
    {
        player.OnStartGame();
        Drag(new Vector2(300f, 300f), new Vector2(400f, 300f));
        world.RunFrames(60);
        // Pinned to 0.8 by every car step; the step's simulation then lets it fall by one step of gravity.
        var at = player.Transform.Position;
        Assert.Equal((0f, 0f), (at.X, at.Z));
        Assert.InRange(at.Y, 0.8f - (9.81f / 60f) - 0.01f, 0.8f);
        var velocity = player.Body!.Velocity;
        Assert.Equal((0f, 0f), (velocity.X, velocity.Z));
        Assert.Equal(Vector3.Zero, player.Body.AngularVelocity);
        Assert.Equal(RigidBodyConstraints.None, player.Body.Constraints);
    }

    [Fact]
    public void BeforeTheMatchStartsTheCarNeitherTurnsNorDrives()
    {
        player.WheelsCount = 4;
        Drag(new Vector2(300f, 300f), new Vector2(400f, 300f));
        world.RunFrames(60);
        Assert.Equal(Quaternion.Identity, player.Transform.Rotation);
        Assert.InRange(player.Transform.Position.Z, -0.01f, 0.01f);
    }

    [Fact]
    public void ADrivingCarStaysAtRideHeightTurnsToTheStickInOneStepAndIsCapped()
    {
        player.WheelsCount = 4;
        player.OnStartGame();
        Drag(new Vector2(300f, 300f), new Vector2(400f, 300f));
        for (var i = 0; i < 120; i++)
        {
            world.RunFrames(1);
            Assert.Equal(0.8f, player.Transform.Position.Y, 4);
        }

        Assert.Equal(Car.DrivingConstraints, player.Body!.Constraints);
        Assert.True(Vector3.Dot(player.Transform.Forward, Vector3.UnitX) > 0.999f);
        Assert.True(player.Transform.Position.X > 10f);
        var flat = player.Body.Velocity - player.Gravity;
        Assert.InRange(new Vector2(flat.X, flat.Z).Length(), 5f, 10f + player.Speed + 0.01f);
    }

    [Fact]
    public void APressWithoutMovementKeepsTheHeading()
    {
        player.WheelsCount = 4;
        player.OnStartGame();
        Drag(new Vector2(300f, 300f), new Vector2(400f, 300f));
        world.RunFrames(10);
        var heading = player.Transform.Rotation;

        // A new press far from the old anchor re-anchors under the finger: no pull, no turn.
        world.Input.QueuePointerPosition(new Vector2(100f, 700f));
        world.Input.QueuePointerDown();
        world.RunFrames(1);
        world.Input.QueuePointerUp();
        world.RunFrames(10);
        Assert.Equal(Vector2.Zero, player.Steering);
        Assert.True(QuaternionUtils.Angle(heading, player.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void ASmallRotationSpeedTurnsATenthOfTheWayEachStep()
    {
        player.carSettings!.rotationSpeed = 0.1f;
        player.WheelsCount = 4;
        player.OnStartGame();
        Drag(new Vector2(300f, 300f), new Vector2(400f, 300f));
        var target = QuaternionUtils.LookRotation(Vector3.UnitX, Vector3.UnitY);
        var before = player.Transform.Rotation;
        world.RunFrames(1);
        var expected = QuaternionUtils.Lerp(before, target, 0.1f);
        Assert.True(QuaternionUtils.Angle(expected, player.Transform.Rotation) < 0.5f);
    }

    /// <summary>Press at <paramref name="from"/> and move to <paramref name="to"/>, then lift the finger.</summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        world.Input.QueuePointerPosition(from);
        world.Input.QueuePointerDown();
        world.RunFrames(1);
        world.Input.QueuePointerPosition(to);
        world.RunFrames(1);
        world.Input.QueuePointerUp();
        world.RunFrames(1);
    }
}
