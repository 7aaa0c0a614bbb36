using System.Numerics;
using BlockArena.Cars;
using BlockArena.Content;
using BlockArena.Input;
using Engine;
using Engine.Physics;
using Game.Tests.Support;

namespace Game.Tests.Cars;

/// <summary>A real bot on a field with parked cars as targets: wandering, chasing and what ends a chase.</summary>
public sealed class BotTests
{
    private readonly World world = TestWorld.Create();
    private readonly Bot bot;
    private readonly List<string> reports = new();

    public BotTests()
    {
        world.Time.FixedDeltaTime = 1f / 60f;
        GameCollisions.Apply(world);
        var field = world.CreateObject("field");
        field.Transform.Position = new Vector3(0f, -5f, 0f);
        field.Transform.LocalScale = new Vector3(300f, 10f, 300f);
        field.AddComponent<BoxCollider>();
        WanderZone.Of(world).Radius = 50f;

        var template = GameTemplates.Of(world).BotCar;
        template.carSettings!.chaseTime = new Vector2(3f, 3f);
        bot = world.Instantiate(template, new Vector3(0f, Car.RideHeight, 0f), Quaternion.Identity);
        bot.nickname = "Hunter";
        bot.DetectArea!.EnemyDetected += e => reports.Add("detected " + e.Name);
        bot.DetectArea.EnemyLost += e => reports.Add("lost " + e.Name);
        world.RunFrames(2);
    }

    [Fact]
    public void TheBotIsTheCommonCarBodyWithASightSphereThatSeesOnlyCarRoots()
    {
        var player = GameTemplates.Of(world).PlayerCar;
        Assert.Equal(player.SceneObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true).Length,
            bot.SceneObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true).Length);
        Assert.IsType<BotCarSettings>(bot.carSettings);
        var sight = bot.DetectArea!.SceneObject;
        Assert.Same(bot.Transform, sight.Transform.Parent);
        var sphere = sight.GetComponent<SphereCollider>()!;
        Assert.True(sphere.IsTrigger);
        Assert.Equal(BotDesign.SightRadius, sphere.Radius);
        Assert.Equal(1 << GameLayers.CarRoots, world.GetPhysics().LayerMatrix.MaskOf(sight.Layer));
        Assert.Equal(GameLayers.CarRoots, player.SceneObject.Layer);
    }

    [Fact]
    public void AWanderingBotHeadsForAPointOfTheArenaAtItsOwnHeightAndDrivesThere()
    {
        Assert.Equal(BotState.Wandering, bot.State);
        var target = bot.TargetPos;
        Assert.Equal(bot.Transform.Position.Y, target.Y, 3);
        Assert.True(Vector3.DistanceSquared(target, bot.Transform.Position) > 1f);
        Assert.True(new Vector2(target.X, target.Z).Length() <= 50f);

        var before = Vector3.Distance(bot.Transform.Position, target);
        world.RunFrames(60);
        Assert.True(Vector3.Distance(bot.Transform.Position, target) < before - 3f || bot.TargetPos != target);
    }

    [Fact]
    public void ASmallHeadingErrorIsTurnedAwayAsTheFractionSaysNotKept()
    {
        // Half a degree off: each step's turn is under a twentieth of a degree, small but not nothing.
        while (Vector3.Distance(bot.TargetPos, bot.Transform.Position) < 15f)
        {
            bot.SearchNewTarget();
        }

        var aim = bot.TargetPos - bot.Transform.Position;
        var yaw = MathF.Atan2(aim.X, aim.Z) + (0.5f * MathF.PI / 180f);
        bot.Body!.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        world.RunFrames(60);

        var ahead = bot.TargetPos - bot.Transform.Position;
        var forward = bot.Transform.Forward;
        var error = MathF.Abs(MathF.Atan2(forward.X, forward.Z) - MathF.Atan2(ahead.X, ahead.Z)) * 180f / MathF.PI;
        Assert.True(error < 0.02f, $"heading error {error}°");
    }

    [Fact]
    public void AWanderRadiusTooSmallToLeaveReachNeverHangsAStep()
    {
        WanderZone.Of(world).Radius = 0.1f;
        bot.Transform.Position = new Vector3(0f, Car.RideHeight, 0f);
        bot.SearchNewTarget();
        world.RunFrames(30);
        Assert.Equal(BotState.Wandering, bot.State);
    }

    [Fact]
    public void ACarComingIntoSightIsChasedForTheDrawnTimeThenTheBotWandersAgain()
    {
        var prey = Park("Prey", new Vector3(0f, Car.RideHeight, 9f));
        world.RunFrames(2);
        Assert.Equal(new[] { "detected Prey" }, reports);
        Assert.Equal(BotState.Chasing, bot.State);
        Assert.Same(prey.Transform, bot.CurrentEnemy);

        RunSeconds(2.8f);
        Assert.Equal(BotState.Chasing, bot.State);
        RunSeconds(0.3f);
        Assert.Equal(BotState.Wandering, bot.State);
        Assert.Null(bot.CurrentEnemy);
    }

    [Fact]
    public void AChaseStartedAgainGetsItsFullTimeNotWhatWasLeftOfTheLastOne()
    {
        // The bot runs its chases on kept routine bodies: none may carry time over from the chase before.
        var prey = Park("Prey", new Vector3(0f, Car.RideHeight, 9f));
        world.RunFrames(2);
        RunSeconds(0.5f);
        bot.OnEnemyDetected(prey.Transform);
        RunSeconds(2.8f);
        Assert.Equal(BotState.Chasing, bot.State);
        RunSeconds(0.3f);
        Assert.Equal(BotState.Wandering, bot.State);
    }

    [Fact]
    public void AChasedCarDestroyedInSightEndsTheChaseWithoutALeaveReport()
    {
        var prey = Park("Prey", new Vector3(0f, Car.RideHeight, 9f));
        world.RunFrames(2);
        world.Destroy(prey.SceneObject);
        world.RunFrames(1);
        world.RunFrames(1);
        Assert.Equal(BotState.Wandering, bot.State);
        Assert.DoesNotContain(reports, r => r.StartsWith("lost", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondCarTakesOverAndAnyCarLeavingEndsTheChase()
    {
        Park("First", new Vector3(0f, Car.RideHeight, 9f));
        world.RunFrames(2);
        var second = Park("Second", new Vector3(-9f, Car.RideHeight, 0f));
        world.RunFrames(2);
        Assert.Equal("Second", bot.CurrentEnemy!.Name);

        second.Transform.Position = new Vector3(-120f, Car.RideHeight, 0f);
        world.RunFrames(2);
        Assert.Contains("lost Second", reports);
        Assert.Equal(BotState.Wandering, bot.State);
        Assert.Null(bot.CurrentEnemy);
    }

    [Fact]
    public void AtTimeScaleZeroABotStandsStill()
    {
        Park("Prey", new Vector3(0f, Car.RideHeight, 9f));
        world.RunFrames(20);
        world.Time.TimeScale = 0f;
        var at = bot.Transform.Position;
        world.RunFrames(240);
        Assert.Equal(at, bot.Transform.Position);
        Assert.Equal(BotState.Chasing, bot.State);
    }

    [Fact]
    public void ItsOwnCarAndThingsThatAreNoCarsAreNeverReported()
    {
        var block = world.Instantiate(GameTemplates.Of(world).BlockTemplate, new Vector3(5f, 0.5f, 0f), Quaternion.Identity);
        block.Tag = GameTags.PickableBlock;
        world.RunFrames(30);
        Assert.Empty(reports);
        Assert.Equal(BotState.Wandering, bot.State);
    }

    [Fact]
    public void OnlyTheImmediateParentCountsAsTheOwnCar()
    {
        var deeper = world.CreateObject("Deeper", bot.Transform.Find("StartBlocks"));
        deeper.Tag = GameTags.Car;
        deeper.Layer = GameLayers.CarRoots;
        // A body of its own, or the physics would treat it as part of the bot's body and never pair the two.
        deeper.AddComponent<RigidBody>().IsKinematic = true;
        deeper.AddComponent<BoxCollider>();
        world.RunFrames(2);
        Assert.Equal(new[] { "detected Deeper" }, reports);
    }

    private Player Park(string name, Vector3 at)
    {
        var car = world.Instantiate(GameTemplates.Of(world).PlayerCar, at, Quaternion.Identity);
        car.Name = name;
        return car;
    }

    private void RunSeconds(float seconds) => world.RunFrames((int)MathF.Round(seconds * 60f));
}
