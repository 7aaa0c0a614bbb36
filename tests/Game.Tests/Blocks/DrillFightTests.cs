using System.Numerics;
using BlockArena.Blocks;
using BlockArena.Content;
using Engine;
using Engine.Physics;
using Game.Tests.Support;

namespace Game.Tests.Blocks;

/// <summary>Two or three cars where one drives its drill into another: the hit budget, the cascade, a car falling apart.</summary>
public sealed class DrillFightTests : IDisposable
{
    private readonly BlockWorld blocks = new();

    public void Dispose() => blocks.Dispose();

    /// <summary>
    /// A car facing +z at the origin reaches from z = 2.5 to 3.9 across x −0.8..0.8. The target's tail rows
    /// stand at z = 3 and 4: six blocks in reach.
    /// </summary>
    [Theory]
    [InlineData(5, 6, 0.2f)]
    [InlineData(1, 2, 1f)]
    public void ADrillSpendsItsBudgetDownToMinusOneInAStepAndGetsItBackTogether(int blocksPerSecond, int hits, float back)
    {
        blocks.CarTemplate.boer!.GetComponent<Boer>()!.blocksPerSecond = blocksPerSecond;
        var target = blocks.Custom(new Vector3(0f, 0f, 6f),
            [new(1f, 0f, 0f), new(-1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f), new(0f, 0f, -2f), new(0f, 0f, -3f), new(-1f, 0f, -2f), new(1f, 0f, -2f), new(-1f, 0f, -3f), new(1f, 0f, -3f)]);
        var drillCar = blocks.Spawn(Vector3.Zero);
        var drill = drillCar.boer!.GetComponent<Boer>()!;
        Assert.True(drillCar.BoerColliders.All(c => c.Enabled));
        Assert.Equal(6, drill.BlocksInReach.Count);
        var inReach = drill.BlocksInReach.ToList();

        // Every entry costs a unit, also one the cascade of an earlier hit has already cut off.
        blocks.World.RunFrames(1);
        Assert.Equal(-1, drill.CurrentBlocksCount);
        Assert.Equal(hits, blocksPerSecond - drill.CurrentBlocksCount);
        Assert.Contains(inReach, b => b.IsHitted);

        blocks.RunSeconds(back - (2f / 60f));
        Assert.True(drill.CurrentBlocksCount < blocksPerSecond);
        blocks.RunSeconds(3f / 60f);
        Assert.True(drill.CurrentBlocksCount >= blocksPerSecond - 1, $"units come back together, budget {drill.CurrentBlocksCount}");
        blocks.RunSeconds(2f);
        Assert.All(inReach, b => Assert.Null(b.Transform.Parent));

        // The tail hung on the main block through one column block: 6 knocked or cut off, and that column block alone.
        Assert.Equal(10 - 7, target.Score);
    }

    [Fact]
    public void ADrillKnocksOffWhatItTouchesThenKillsABareMainBlockAndTheDeadCarsDrillFallsForgetsAndShrinks()
    {
        // The player's block next to its main block, held by a neighbour out of reach: the target's drill keeps
        // spending a unit on it every step, and it stays.
        var held = blocks.Custom(new Vector3(5f, 0f, 5.9f), [new(1f, 0f, 0f), new(-1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f), new(-1f, 0f, 1f)], player: true);
        var target = blocks.Spawn(new Vector3(0f, 0f, 5f), 90f);
        var targetDrill = target.boer!.GetComponent<Boer>()!;
        var drillCar = blocks.Spawn(Vector3.Zero);
        var deaths = 0;
        target.Death += () => deaths++;
        var start = target.Score;

        blocks.World.RunFrames(1);
        Assert.Equal(start - 5, target.Score);
        Assert.Equal(2, target.WheelsCount);
        Assert.False(BlockWorld.MainOf(target).IsDead);
        Assert.Single(targetDrill.BlocksInReach);
        Assert.Equal(5, held.Score);
        var budget = targetDrill.CurrentBlocksCount;
        blocks.World.RunFrames(1);
        Assert.Equal(budget - 1, targetDrill.CurrentBlocksCount);

        // Closer: the drill reaches the main block, which three body blocks cover at most now.
        drillCar.Transform.Position = new Vector3(0f, drillCar.Transform.Position.Y, 1f);
        var parts = target.GetComponentsInChildren<Block>();
        var assembly = targetDrill.Assembly!;
        blocks.RunSeconds(0.3f);

        Assert.Equal(1, deaths);
        Assert.Equal(1, blocks.Events.Deaths);
        Assert.All(parts, p => Assert.Null(p.Transform.Parent));
        Assert.All(parts.Where(p => p.Exists()), p => Assert.NotNull(p.GetComponent<RigidBody>()));
        Assert.False(target.SceneObject.Exists());
        Assert.True(targetDrill.Fallen);
        Assert.Empty(targetDrill.BlocksInReach);
        Assert.Null(assembly.Parent);
        Assert.Equal(blocks.World.Layers.NameToLayer(GameLayers.NotUsableName), assembly.SceneObject.Layer);
        Assert.Equal(GameTags.Untagged, targetDrill.Tag);
        Assert.Equal(5, held.Score);
        var colliders = assembly.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true);
        Assert.Contains(colliders, c => c.IsTrigger);
        Assert.DoesNotContain(colliders, c => c.IsTrigger && c.Enabled);
        Assert.Contains(colliders, c => !c.IsTrigger && c.Enabled);

        blocks.RunSeconds(0.5f);
        Assert.Equal(1f, assembly.LocalScale.X, 3);
        blocks.RunSeconds(4.5f);
        Assert.True(assembly.LocalScale.X <= 0.05f);
        Assert.InRange(assembly.Position.Y, -0.1f, 1f);
    }

    /// <summary>
    /// The fallen drill is seen at its smallest size for one frame and then leaves the field: destroyed, with its
    /// body out of the physics, a second at rest and about three of shrinking after its car's death.
    /// </summary>
    [Fact]
    public void AFallenDrillShrinksToItsSmallestSizeAndThenLeavesWithItsBody()
    {
        var car = blocks.Spawn(Vector3.Zero);
        var assembly = car.GetComponentInChildren<Boer>()!.Assembly!;
        var physics = blocks.World.GetPhysics();
        BlockWorld.MainOf(car).Death();
        blocks.World.RunFrames(1);
        Assert.NotNull(assembly.SceneObject.GetComponent<RigidBody>());

        var frames = 1;
        var framesAtSmallest = 0;
        var bodiesBefore = 0;
        while (assembly.Exists() && frames < 600)
        {
            Assert.False(framesAtSmallest > 0 && assembly.LocalScale.X > DrillShrink.SmallestScale, "it grew again");
            framesAtSmallest += assembly.LocalScale.X <= DrillShrink.SmallestScale ? 1 : 0;
            bodiesBefore = physics.RigidBodyCount;
            blocks.World.RunFrames(1);
            frames++;
        }

        Assert.False(assembly.Exists());
        Assert.Equal(1, framesAtSmallest);
        Assert.InRange(frames / 60f, 4f, 4.2f);
        Assert.Equal(bodiesBefore - 1, physics.RigidBodyCount);
        Assert.Single(RoutineSpares<DrillShrink>.Of(blocks.World).Items);
        Assert.DoesNotContain(blocks.World.Log.Captured, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AShrinkThatRanItsCourseServesTheNextFallenDrillFromItsSecondAtRest()
    {
        var spares = RoutineSpares<DrillShrink>.Of(blocks.World).Items;
        var first = blocks.Spawn(new Vector3(-20f, 0f, 0f));
        var second = blocks.Spawn(new Vector3(20f, 0f, 0f));
        var firstDrill = first.GetComponentInChildren<Boer>()!.Assembly!;
        var secondDrill = second.GetComponentInChildren<Boer>()!.Assembly!;

        // Last use: the first car's drill falls and shrinks away.
        BlockWorld.MainOf(first).Death();
        blocks.RunSeconds(6f);
        Assert.True(firstDrill.LocalScale.X <= 0.05f);
        var shrink = Assert.Single(spares);

        // The next fallen drill, given it, lies its own second at full size, then shrinks away too.
        BlockWorld.MainOf(second).Death();
        Assert.Empty(spares);
        blocks.RunSeconds(0.9f);
        Assert.Equal(1f, secondDrill.LocalScale.X, 3);
        blocks.RunSeconds(5f);
        Assert.True(secondDrill.LocalScale.X <= 0.05f);
        Assert.Same(shrink, Assert.Single(spares));
    }

    [Fact]
    public void ARechargeThatRanItsCourseServesTheNextDrillWithItsOwnWait()
    {
        var world = blocks.World;
        var spares = RoutineSpares<DrillRecharge>.Of(world).Items;
        var a = world.CreateObject("a").AddComponent<Boer>();
        var b = world.CreateObject("b").AddComponent<Boer>();
        a.blocksPerSecond = 4;
        b.blocksPerSecond = 1;
        world.RunFrames(1);

        // Last use: a quick recharge of the first drill.
        a.StartCoroutine(DrillRecharge.Of(a, new WaitForSeconds(0.25f)));
        blocks.RunSeconds(0.3f);
        Assert.Equal(5, a.CurrentBlocksCount);
        var recharge = Assert.Single(spares);

        // Serving the second drill with its own, longer wait: nothing comes back early, nothing to the first drill.
        b.StartCoroutine(DrillRecharge.Of(b, new WaitForSeconds(1f)));
        Assert.Empty(spares);
        blocks.RunSeconds(0.5f);
        Assert.Equal((5, 1), (a.CurrentBlocksCount, b.CurrentBlocksCount));
        blocks.RunSeconds(0.6f);
        Assert.Equal((5, 2), (a.CurrentBlocksCount, b.CurrentBlocksCount));
        Assert.Same(recharge, Assert.Single(spares));
    }
}
