using System.Numerics;
using BlockArena.Blocks;
using BlockArena.Cars;
using BlockArena.Content;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Cars;

/// <summary>
/// A bot's respawn builds its car out of the objects a dead car and collected blocks left behind. The same run
/// played with new objects everywhere must give the same car, field by field, before and after it starts.
/// </summary>
public sealed class RespawnRecyclingTests
{
    [Fact]
    public void ABotBuiltFromADeadCarsObjectsIsTheCarANewCopyWouldBe()
    {
        using var plain = new BlockWorld();
        using var recycled = new BlockWorld();
        var (plainCar, _) = PlayARespawn(plain, recycle: false);
        var (recycledCar, served) = PlayARespawn(recycled, recycle: true);

        // The dead car's root and main block, and most of its parts, serve the new one, and so does its drill,
        // which fell, shrank away and left: on the car it had a body, another layer and tag, its reach off and its
        // rest box on, all of which the new drill must have as the template's.
        Assert.Equal(1, recycledCar.SceneObject.Incarnation);
        Assert.Equal(1, recycledCar.GetComponentInChildren<MainBlock>(includeInactive: true)!.SceneObject.Incarnation);
        var drill = recycledCar.GetComponentInChildren<Boer>(includeInactive: true)!;
        Assert.All(AlikeObjects.Flatten(drill.Transform.Parent!.SceneObject), o => Assert.Equal(1, o.Incarnation));
        Assert.True(served > 30, $"{served} objects served again");
        AlikeObjects.AssertAlike(plainCar.SceneObject, recycledCar.SceneObject);

        plainCar.SceneObject.SetActive(true);
        recycledCar.SceneObject.SetActive(true);
        plain.RunSeconds(1f);
        recycled.RunSeconds(1f);
        AlikeObjects.AssertAlike(plainCar.SceneObject, recycledCar.SceneObject);
        Assert.Equal(plainCar.Transform.Position, recycledCar.Transform.Position);
        Assert.Equal(plainCar.State, recycledCar.State);
        Assert.Equal(plainCar.Score, recycledCar.Score);
    }

    /// <summary>
    /// The handlers a recycled car is wired with are the ones its objects kept from their last life, but bound
    /// to this life's parts: the new car's drill is the dead car's fallen drill in a new life, and its death must
    /// reach that drill, not the drill its root had last time.
    /// </summary>
    [Fact]
    public void ARecycledBotsDeathReachesItsOwnNewDrill()
    {
        using var blocks = new BlockWorld();
        var (car, _) = PlayARespawn(blocks, recycle: true);
        car.SceneObject.SetActive(true);
        blocks.RunSeconds(0.5f);
        var drill = car.GetComponentInChildren<Boer>()!;
        Assert.False(drill.Fallen);
        BlockWorld.MainOf(car).Death();
        Assert.True(drill.Fallen, "the car's death reached the last life's drill");
        Assert.True(car.SceneObject.IsDestroyPending, "the car's death did not reach the car");
    }

    /// <summary>
    /// A bot lives, dies, its drill leaves the field, its blocks are collected, and after the wait a second bot is
    /// made (switched off); the second bot and how many of its objects came back from destruction.
    /// </summary>
    private static (Bot Car, int Served) PlayARespawn(BlockWorld blocks, bool recycle)
    {
        var world = blocks.World;
        var template = BotTemplateBuilder.Build(world, blocks.BlockTemplate, blocks.WheelTemplate);
        var first = Make(world, template, new Vector3(0f, Car.RideHeight, 0f), recycle, active: true);
        blocks.RunSeconds(0.5f);
        var parts = first.GetComponentsInChildren<Block>();
        var drill = first.GetComponentInChildren<Boer>()!.Assembly!;
        BlockWorld.MainOf(first).Death();
        blocks.RunSeconds(4.5f);
        Assert.False(drill.Exists());

        var collector = world.CreateObject("Collector").Transform;
        collector.Position = new Vector3(30f, 1f, 0f);
        foreach (var part in parts)
        {
            part.Pick(collector, [null, null]);
        }

        blocks.RunSeconds(1.5f);
        Assert.All(parts, p => Assert.False(p.Exists()));
        var second = Make(world, template, new Vector3(-20f, Car.RideHeight, 0f), recycle, active: false);
        return (second, AlikeObjects.Flatten(second.SceneObject).Count(o => o.Incarnation > 0));
    }

    private static Bot Make(World world, Bot template, Vector3 at, bool recycle, bool active)
    {
        var bot = recycle
            ? world.InstantiateRecycled(template, at, Quaternion.Identity, null, active)
            : world.Instantiate(template, at, Quaternion.Identity, null, active);
        bot.nickname = "bot";
        return bot;
    }
}
