using System.Numerics;
using BlockArena.Cars;
using BlockArena.Content;
using BlockArena.Input;
using Engine;
using Engine.Physics;
using Game.Tests.Support;

namespace Game.Tests.Input;

/// <summary>
/// The autopilot on a bare field with physics: cars are a body with a trigger box (as the car's root is),
/// loose items are tagged boxes that vanish when a car touches them.
/// </summary>
public sealed class AutopilotTests
{
    private readonly World world = TestWorld.Create();
    private readonly Staging stage;

    public AutopilotTests()
    {
        world.Time.FixedDeltaTime = 1f / 60f;
        stage = new Staging(world);
        var field = stage.Object("field");
        field.Transform.Position = new Vector3(0f, -5f, 0f);
        field.Transform.LocalScale = new Vector3(200f, 10f, 200f);
        field.AddComponent<BoxCollider>();
        stage.Add<InputController>("input");
    }

    [Fact]
    public void OverAMinuteTheAutopilotCollectsTheLooseItemsAndOutscoresAStandingCar()
    {
        var pilot = Car("pilot", new Vector3(-10f, 0f, 0f));
        var standing = Car("standing", new Vector3(10f, 0f, 0f));
        var autopilot = Seat(pilot);
        var items = new List<SceneObject>();
        for (var i = 0; i < 12; i++)
        {
            // A ring and a scatter: near ones, far ones, some behind the pilot.
            var angle = i * MathF.Tau / 12f;
            var radius = 12f + (i % 3 * 9f);
            items.Add(Item(new Vector3(MathF.Cos(angle) * radius, 0.5f, MathF.Sin(angle) * radius), i % 4 == 0));
        }

        stage.Go();
        pilot.WheelsCount = 4;
        standing.WheelsCount = 4;
        pilot.OnStartGame();
        world.RunFrames(60 * 60);

        var left = items.Count(o => o.Exists());
        Assert.True(left <= 2, $"{left} of 12 items left; last goal {autopilot.Goal}");
        Assert.True(pilot.Score >= 10, $"pilot score {pilot.Score}");
        Assert.True(pilot.Score > standing.Score, $"pilot {pilot.Score}, standing car {standing.Score}");
    }

    public enum Situation
    {
        BiggerCarFacingIt,
        BiggerCarFacingAway,
        BiggerCarWithoutDrill,
        SmallerCarNearWithDrill,
        SmallerCarNearWithoutDrill,
        ItemInABiggerCarsCone,
    }

    /// <summary>Which goal the autopilot picks, and what it aims at, with the cars and items of each situation.</summary>
    [Theory]
    [InlineData(Situation.BiggerCarFacingIt, AutopilotGoal.Flee, null)]
    [InlineData(Situation.BiggerCarFacingAway, AutopilotGoal.Collect, "near item")]
    [InlineData(Situation.BiggerCarWithoutDrill, AutopilotGoal.Collect, "near item")]
    [InlineData(Situation.SmallerCarNearWithDrill, AutopilotGoal.Attack, "other")]
    [InlineData(Situation.SmallerCarNearWithoutDrill, AutopilotGoal.Collect, "near item")]
    [InlineData(Situation.ItemInABiggerCarsCone, AutopilotGoal.Collect, "far item")]
    public void ItFleesBiggerDrillsAttacksSmallerCarsAndCollectsOutsideTheCones(Situation situation, AutopilotGoal goal, string? target)
    {
        var pilot = Car("pilot", Vector3.Zero);
        var autopilot = Seat(pilot);
        Item(new Vector3(0f, 0.5f, 6f), false).Name = "near item";
        Item(new Vector3(-25f, 0.5f, -25f), false).Name = "far item";
        var other = situation switch
        {
            // Ten units off to +x, its drill pointing back at the pilot (or away).
            Situation.BiggerCarFacingIt or Situation.BiggerCarWithoutDrill => Car("other", new Vector3(10f, 0f, 0f), -90f),
            Situation.BiggerCarFacingAway => Car("other", new Vector3(10f, 0f, 0f), 90f),
            Situation.ItemInABiggerCarsCone => Car("other", new Vector3(0f, 0f, 16f), 180f),
            _ => Car("other", new Vector3(10f, 0f, 4f)),
        };
        stage.Go();
        pilot.WheelsCount = 4;
        pilot.Score = 5;
        switch (situation)
        {
            case Situation.SmallerCarNearWithDrill:
                pilot.Score = 15;
                other.Score = 4;
                break;
            case Situation.SmallerCarNearWithoutDrill:
                other.Score = 2;
                break;
            case Situation.BiggerCarWithoutDrill:
                other.Score = 30;
                break;
            default:
                other.Score = 30;
                other.WheelsCount = 2;
                break;
        }

        pilot.OnStartGame();
        world.RunFrames(1);

        Assert.Equal(goal, autopilot.Goal);
        Assert.Equal(target, autopilot.Target?.SceneObject.Name);
    }

    [Fact]
    public void FleeingTakesTheCarOutOfTheBiggerCarsCone()
    {
        var pilot = Car("pilot", Vector3.Zero);
        var autopilot = Seat(pilot);
        var bigger = Car("bigger", new Vector3(8f, 0f, 0f), -90f);
        stage.Go();
        pilot.WheelsCount = 4;
        bigger.WheelsCount = 4;
        bigger.Score = 30;
        pilot.OnStartGame();
        world.RunFrames(1);
        Assert.Equal(AutopilotGoal.Flee, autopilot.Goal);

        world.RunFrames(120);
        var offset = pilot.Transform.Position - bigger.Transform.Position;
        var cos = Vector3.Dot(Vector3.Normalize(offset with { Y = 0f }), bigger.Transform.Forward);
        Assert.True(cos < MathF.Cos(autopilot.dangerConeDegrees * MathF.PI / 180f) || offset.Length() > autopilot.dangerRadius,
            $"still in the cone: cos {cos}, distance {offset.Length()}");
    }

    [Fact]
    public void AnAttackComesInFromTheSmallerCarsFlank()
    {
        // The prey stands 16 units ahead of the pilot, facing it: a head-on run would meet its drill.
        var pilot = Car("pilot", Vector3.Zero);
        var autopilot = Seat(pilot);
        var prey = Car("prey", new Vector3(0f, 0f, 16f), 180f);
        stage.Go();
        pilot.WheelsCount = 4;
        pilot.Score = 15;
        prey.Score = 3;
        pilot.OnStartGame();

        // Where the pilot is when the two car boxes (3 units wide) first meet.
        Vector3? contact = null;
        for (var frame = 0; frame < 360 && contact is null; frame++)
        {
            world.RunFrames(1);
            Assert.Equal(AutopilotGoal.Attack, autopilot.Goal);
            var offset = (pilot.Transform.Position - prey.Transform.Position) with { Y = 0f };
            if (offset.Length() < 3.2f)
            {
                contact = offset;
            }
        }

        Assert.True(contact is not null, "never reached the prey");
        var sideways = MathF.Abs(Vector3.Dot(Vector3.Normalize(contact.Value), prey.Transform.Right));
        Assert.True(sideways > 0.7f, $"met it from the front or back: |cos to its side| {sideways}");
    }

    [Fact]
    public void OnTheMenuItPressesPlayAndAfterAnEndingRestart()
    {
        using var match = new MatchFixture(matchLength: 5f);
        var seat = match.World.CreateObject("autopilot");
        var autopilot = seat.AddComponent<Autopilot>();
        autopilot.player = match.Player;
        autopilot.myGui = match.Gui;
        autopilot.playDelay = 0.5f;
        autopilot.restartDelay = 1f;

        match.RunSeconds(0.4f);
        Assert.False(match.Player!.CanMove);
        match.RunSeconds(0.2f);
        Assert.True(match.Player!.CanMove);
        Assert.False(match.Gui.mainMenuPanel!.ActiveInHierarchy);

        // Time runs out (time stops with it), and a second later the autopilot restarts: the menu is back.
        match.RunSeconds(4.3f);
        Assert.True(match.Gui.timeOutPanel!.ActiveInHierarchy);
        Assert.Equal(0f, match.World.Time.TimeScale);
        match.RunSeconds(1.1f);
        Assert.True(match.Gui.mainMenuPanel!.ActiveInHierarchy);
        Assert.Equal(1f, match.World.Time.TimeScale);
    }

    private Player Car(string name, Vector3 at, float headingDegrees = 0f)
    {
        var car = stage.Add<Player>(name);
        car.SceneObject.Tag = GameTags.Car;
        car.Transform.Position = at with { Y = BlockArena.Cars.Car.RideHeight };
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f);
        car.SceneObject.AddComponent<RigidBody>();
        var box = car.SceneObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 1f, 3f);
        box.IsTrigger = true;
        car.carSettings = new CarSettings { moveSpeed = 0.8f, maxMagnitude = 11f, rotationSpeed = 0.14f, maxRotationMagnitude = 1f };
        return car;
    }

    private Autopilot Seat(Player car)
    {
        var autopilot = stage.Add<Autopilot>("autopilot");
        autopilot.player = car;
        return autopilot;
    }

    private SceneObject Item(Vector3 at, bool wheel)
    {
        var item = stage.Object(wheel ? "wheel" : "block");
        item.Tag = wheel ? GameTags.PickableWheel : GameTags.PickableBlock;
        item.Transform.Position = at;
        item.AddComponent<BoxCollider>();
        item.AddComponent<VanishOnPickup>();
        return item;
    }

    /// <summary>Stands in for the collecting of the real blocks: the item is gone once a car touches it.</summary>
    private sealed class VanishOnPickup : Behaviour
    {
        protected override void OnTriggerEnter(Collider other)
        {
            if (other.Tag == GameTags.Car)
            {
                Destroy(SceneObject);
            }
        }
    }
}
