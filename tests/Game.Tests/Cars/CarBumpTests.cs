using System.Numerics;
using BlockArena.Blocks;
using BlockArena.Cars;
using BlockArena.Input;
using Engine;
using Engine.Physics;
using Game.Tests.Support;

namespace Game.Tests.Cars;

/// <summary>Cars of the builder driven into each other: they push each other apart and never drive through, and a drill still works on the car it has run into.</summary>
[Collection("ProcessWide")]
public sealed class CarBumpTests : IDisposable
{
    private readonly BlockWorld blocks = new();
    private readonly List<Collider> scratchA = new();
    private readonly List<Collider> scratchB = new();

    public CarBumpTests() => InputController.ClearEvents();

    public void Dispose()
    {
        InputController.ClearEvents();
        blocks.Dispose();
    }

    /// <summary>
    /// Two driving cars with their drills off meet head on (also a little to the side), or one runs into a parked
    /// car's flank or tail. At impact they overlap by about what they close in one step, then push apart.
    /// </summary>
    [Theory]
    [InlineData(180f, 0f, false)]
    [InlineData(180f, 1.5f, false)]
    [InlineData(90f, 0f, true)]
    [InlineData(0f, 0f, true)]
    public void TwoCarsDrivenIntoEachOtherPushApartAndNeverDriveThrough(float otherYaw, float sideways, bool parked)
    {
        var a = Driving(new Vector3(0f, 0f, -9f), 0f);
        Car b = parked ? Parked(new Vector3(sideways, 0f, 2f), otherYaw) : Driving(new Vector3(sideways, 0f, 1f), otherYaw);

        var deepest = Watch(a, b, seconds: 3f);
        Assert.True(deepest < 0.25f, $"deepest overlap {deepest}");

        // Whatever pushed whom, the car that started behind is still behind, and they touch or nearly.
        Assert.True(a.Transform.Position.Z < b.Transform.Position.Z);
        Assert.True(CarOverlapWatch.DeepestOverlap(a, b, scratchA, scratchB) > -1f);
    }

    /// <summary>A car that finds itself inside another (put there, or grown into it) is pushed out.</summary>
    [Fact]
    public void CarsFoundInsideEachOtherArePushedApart()
    {
        var a = Parked(new Vector3(0f, 0f, 0f), 0f);
        var b = Parked(new Vector3(0.6f, 0f, 4.4f), 90f);
        blocks.World.RunFrames(1);
        var before = CarOverlapWatch.DeepestOverlap(a, b, scratchA, scratchB);
        Assert.True(before > 0.2f, $"overlap at the start {before}");

        blocks.RunSeconds(1f);
        var after = CarOverlapWatch.DeepestOverlap(a, b, scratchA, scratchB);
        Assert.True(after < 0.02f, $"overlap after a second {after}");
    }

    [Fact]
    public void ADrillThatRunsIntoACarKnocksOffItsBlocksWhileTheBodiesStayApart()
    {
        var target = blocks.Spawn(new Vector3(0f, 0f, 2f), 90f);
        var drillCar = Driving(new Vector3(0f, 0f, -6f), 0f, drill: true);
        var start = target.Score;

        var deepest = Watch(drillCar, target, seconds: 1.5f);
        Assert.True(target.Score < start, "the drill should have reached the target's blocks");
        Assert.True(deepest < 0.15f, $"deepest overlap {deepest}");
    }

    /// <summary>A car of the builder that stands where it is put, its drill off.</summary>
    private StandingCar Parked(Vector3 at, float yaw)
    {
        var car = blocks.Spawn(at, yaw);
        foreach (var c in car.BoerColliders)
        {
            c.Enabled = false;
        }

        return car;
    }

    private Player Driving(Vector3 at, float yaw, bool drill = false)
    {
        var car = blocks.Spawn(blocks.PlayerTemplate, at, yaw);
        foreach (var c in car.BoerColliders)
        {
            c.Enabled = drill;
        }

        car.OnStartGame();
        return car;
    }

    /// <summary>Steps for <paramref name="seconds"/> and gives the deepest overlap of the two cars' bodies seen after a step.</summary>
    private float Watch(Car a, Car b, float seconds)
    {
        var deepest = float.NegativeInfinity;
        for (var i = 0; i < seconds * 60f; i++)
        {
            blocks.World.RunFrames(1);
            if (!a.Exists() || !b.Exists())
            {
                break;
            }

            deepest = MathF.Max(deepest, CarOverlapWatch.DeepestOverlap(a, b, scratchA, scratchB));
        }

        return deepest;
    }
}
