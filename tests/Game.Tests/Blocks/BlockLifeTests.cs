using System.Numerics;
using BlockArena.Blocks;
using BlockArena.Content;
using Engine;
using Engine.Rendering;
using Game.Tests.Support;

namespace Game.Tests.Blocks;

/// <summary>A block from leaving its car to landing, being collected and arriving; and a wheel's short life on the field.</summary>
public sealed class BlockLifeTests : IDisposable
{
    private readonly BlockWorld blocks = new();

    public void Dispose() => blocks.Dispose();

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void ABlockNextToThePlayersMainBlockHoldsWhileItHasALiveNeighbour(bool player, bool hasNeighbour, bool knockedOff)
    {
        Vector3[] cross = [new(1f, 0f, 0f), new(-1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f)];
        var car = blocks.Custom(Vector3.Zero, hasNeighbour ? [.. cross, new(1f, 0f, 1f)] : cross, player: player);
        var target = BlockWorld.At(car, new(0f, 0f, 1f));
        Assert.Equal(hasNeighbour, target.CheckIfNeighboursExist());
        target.Hit(Block.HitForce);
        Assert.Equal(knockedOff, target.IsHitted);
    }

    [Fact]
    public void AFillDropFallsWithoutAPushAndAKnockedOffBlockInTheAirIsCollectableAfterTwoSeconds()
    {
        var car = blocks.Custom(Vector3.Zero, [new(1f, 0f, 0f), new(-1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f), new(0f, 1f, 1f), new(0f, 2f, 1f), new(0f, 3f, 1f)]);
        var top = BlockWorld.At(car, new(0f, 3f, 1f));
        var middle = BlockWorld.At(car, new(0f, 2f, 1f));
        BlockWorld.At(car, new(0f, 1f, 1f)).Hit(Block.HitForce);
        Assert.True(middle.IsDropped && top.IsDropped);
        blocks.World.RunFrames(2);
        var v = middle.Body!.Velocity;
        Assert.True(MathF.Abs(v.X) < 0.5f && MathF.Abs(v.Z) < 0.5f, $"a fill drop gets no push (only its falling neighbour nudges it), moves at {v}");

        // Knocked straight up from high above the field: still in the air 2 s later, but collectable.
        var flyer = blocks.Custom(new Vector3(30f, 0f, 0f), [new(1f, 0f, 0f), new(-1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f), new(2f, 0f, 0f)]);
        var block = BlockWorld.At(flyer, new(2f, 0f, 0f));
        block.Hit(0f);
        block.Body!.UseGravity = false;
        block.Body.Velocity = new Vector3(0f, 3f, 0f);
        blocks.RunSeconds(2.1f);
        Assert.Equal((GameTags.PickableBlock, true, false), (block.Tag, block.IsHitted, block.IsPickable));
        block.Body.UseGravity = true;
        block.Body.Velocity = new Vector3(0f, -20f, 0f);
        blocks.RunSeconds(1f);
        Assert.Equal((true, false, false), (block.IsPickable, block.IsHitted, block.IsDropped));
    }

    [Fact]
    public void ALandedWheelNobodyCollectsVanishesAfterAboutTenSeconds()
    {
        var car = blocks.Custom(Vector3.Zero, [new(1f, 0f, 0f), new(-1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f)], [new(2f, 0f, 0f)]);
        var wheel = BlockWorld.At(car, new(2f, 0f, 0f));
        Assert.True(wheel.IsWheel);
        wheel.Hit(0f);
        blocks.RunSeconds(1f);
        Assert.True(wheel.IsPickable);
        Assert.Equal(GameTags.PickableWheel, wheel.Tag);
        blocks.RunSeconds(8.5f);
        Assert.True(wheel.Exists());
        blocks.RunSeconds(1.5f);
        Assert.False(wheel.Exists());
    }

    /// <summary>
    /// Debris that came to rest sleeps, and sleeping must not hide it: a car's pick-up volume still finds a
    /// sleeping block, and a landed wheel's lifetime runs on game time while its body sleeps.
    /// </summary>
    [Fact]
    public void KnockedOffDebrisAtRestSleepsYetABlockIsStillCollectedAndAWheelStillVanishesOnTime()
    {
        var car = blocks.Custom(Vector3.Zero, [new(1f, 0f, 0f), new(-1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f), new(2f, 0f, 0f)], [new(-2f, 0f, 0f)]);
        var block = BlockWorld.At(car, new(2f, 0f, 0f));
        var wheel = BlockWorld.At(car, new(-2f, 0f, 0f));
        block.Hit(0f);
        wheel.Hit(0f);
        blocks.RunSeconds(4f);
        Assert.Equal((true, true), (block.IsPickable, wheel.IsPickable));
        Assert.True(block.Body!.IsSleeping && wheel.Body!.IsSleeping, "debris at rest sleeps");

        // Turned round, the collector has the block in a corner of its pick-up volume that none of its parts touch.
        var at = block.Transform.Position;
        blocks.Spawn(new Vector3(at.X + 2.2f, 0f, at.Z + 2.2f), 180f);
        Assert.True(block.InFlight, "a sleeping block is collected");
        Assert.False(wheel.InFlight);

        // The wheel landed within half a second of the knock-off and lies for ten seconds from landing.
        blocks.RunSeconds(5.5f);
        Assert.True(wheel.Exists() && wheel.Body!.IsSleeping, "the landed wheel still lies, asleep");
        blocks.RunSeconds(1.2f);
        Assert.False(wheel.Exists());
    }

    [Fact]
    public void ACollectedBlockArcsToItsSlotInOneSecondChangingColourInTenthsAndAWheelKeepsItsOwn()
    {
        var car = blocks.Spawn(Vector3.Zero);
        var carColour = BlockWorld.Controller(car).BodyMaterial!.MainColor;
        var loose = blocks.Loose(new Vector3(2.3f, 0f, 0f));
        var wheel = blocks.Loose(new Vector3(-2.3f, 0f, 0f), wheel: true);
        var wheelMaterial = wheel.MeshRenderer!.GetSharedMaterial(0);
        var colours = new List<Color>();
        var heights = new List<float>();
        var score = car.Score;

        blocks.World.RunFrames(1);
        Assert.True(loose.InFlight && wheel.InFlight);
        Assert.Equal(score + 2, car.Score);
        var target = BlockWorld.Controller(car).Blocks.Last(b => !b.IsWheel).Transform;
        while (loose.Exists() && colours.Count < 200)
        {
            colours.Add(loose.MeshRenderer!.BodyColor);
            heights.Add(loose.Transform.Position.Y);
            Assert.Same(wheelMaterial, wheel.MeshRenderer!.GetSharedMaterial(0));
            blocks.World.RunFrames(1);
        }

        Assert.InRange(colours.Count, 58, 63);
        Assert.Equal(11, colours.Distinct().Count());
        Assert.Equal(carColour, colours[^1]);
        Assert.True(heights.Max() > 5f, "the flight arcs up");
        blocks.World.RunFrames(1);
        Assert.True(target.SceneObject.ActiveSelf, "the slot copy is switched on once the item has arrived");
    }

    [Fact]
    public void APickTakesTheFirstTargetOnlyAndAFlightWhoseTargetVanishesFallsBackToTheField()
    {
        var a = blocks.World.CreateObject("a").Transform;
        var b = blocks.World.CreateObject("b").Transform;
        a.Position = new Vector3(5f, 3f, 0f);
        b.Position = new Vector3(-5f, 3f, 0f);
        var loose = blocks.Loose(new Vector3(0f, 0f, 8f));
        Material?[] materials = [new Material { MainColor = Color.Red }, new Material()];
        loose.Pick(a, materials);
        loose.Pick(b, materials);
        blocks.RunSeconds(0.5f);
        Assert.True(loose.Transform.Position.X > 0f);

        Behaviour.Destroy(a.SceneObject);
        blocks.RunSeconds(0.2f);
        Assert.False(loose.InFlight);
        blocks.RunSeconds(2.5f);
        Assert.True(loose.Exists());
        Assert.Equal((GameTags.PickableBlock, GameLayers.LooseBlocks), (loose.Tag, loose.SceneObject.Layer));
        Assert.InRange(loose.Transform.Position.Y, 0f, 1f);
    }

    [Fact]
    public void AFinishedFlightServesTheNextPickUpWithNothingOfItsLast()
    {
        var spares = RoutineSpares<BlockFlight>.Of(blocks.World).Items;
        var far = blocks.World.CreateObject("far").Transform;
        var near = blocks.World.CreateObject("near").Transform;
        far.Position = new Vector3(30f, 3f, 0f);
        near.Position = new Vector3(-5f, 2f, -5f);

        // Last use: a long flight in red, to a target far off. Then a flight whose target vanishes falls back.
        var first = blocks.Loose(new Vector3(0f, 0f, 8f));
        first.Pick(far, [new Material { MainColor = Color.Red }, new Material()]);
        blocks.RunSeconds(1.2f);
        Assert.False(first.Exists());
        var flight = Assert.Single(spares);
        var lost = blocks.World.CreateObject("lost").Transform;
        var dropped = blocks.Loose(new Vector3(8f, 0f, 0f));
        dropped.Pick(lost, [new Material { MainColor = Color.Red }, new Material()]);
        blocks.RunSeconds(0.2f);
        Assert.Empty(spares);
        Behaviour.Destroy(lost.SceneObject);
        blocks.RunSeconds(0.2f);
        Assert.Same(flight, Assert.Single(spares));
        Assert.False(dropped.InFlight);
        var droppedColour = dropped.MeshRenderer!.BodyColor;

        // The next flight starts where its own block lies, in that block's colour, and ends at its own target in blue.
        var next = blocks.Loose(new Vector3(-6f, 0f, -6f));
        var startColour = next.MeshRenderer!.BodyColor;
        next.Pick(near, [new Material { MainColor = Color.Blue }, new Material()]);
        blocks.World.RunFrames(1);
        Assert.Empty(spares);
        var begun = next.Transform.Position;
        Assert.True(MathF.Abs(begun.X + 6f) < 0.05f && MathF.Abs(begun.Z + 6f) < 0.05f, $"started at {begun}");
        Assert.Equal(startColour, next.MeshRenderer!.BodyColor);
        var path = new List<Vector3>();
        var colours = new List<Color>();
        while (next.Exists() && path.Count < 200)
        {
            path.Add(next.Transform.Position);
            colours.Add(next.MeshRenderer!.BodyColor);
            blocks.World.RunFrames(1);
        }

        Assert.InRange(path.Count, 58, 63);
        Assert.True(path.Max(p => p.X) < 0f, "the flight strayed towards the last target");
        Assert.True(Vector3.Distance(near.Position, path[^1]) < 0.5f, $"ended at {path[^1]}");
        Assert.Equal(Color.Blue, colours[^1]);
        Assert.Same(flight, Assert.Single(spares));
        Assert.Equal(droppedColour, dropped.MeshRenderer!.BodyColor);
    }

    [Fact]
    public void AFinishedArrivalWaitServesTheNextPickUpAndSwitchesOnOnlyItsOwnSlotCopy()
    {
        var spares = RoutineSpares<ItemArrivalWait>.Of(blocks.World).Items;
        var car = blocks.Spawn(Vector3.Zero);
        var copies = new List<Transform>();
        car.GetComponent<CollectController>()!.BlockReadyToPick += (_, copy) => copies.Add(copy);

        // Last use: one block collected and arrived.
        var first = blocks.Loose(new Vector3(2.3f, 0f, 0f));
        blocks.RunSeconds(1.3f);
        Assert.False(first.Exists());
        var wait = Assert.Single(spares);
        Assert.True(copies[0].SceneObject.ActiveSelf);

        // The next one: its own slot copy stays off until its own block has arrived, then comes on.
        var second = blocks.Loose(new Vector3(-2.3f, 0f, 0f));
        blocks.World.RunFrames(1);
        Assert.True(second.InFlight);
        Assert.Empty(spares);
        Assert.Equal(2, copies.Count);
        Assert.False(copies[1].SceneObject.ActiveSelf);
        blocks.RunSeconds(0.8f);
        Assert.True(second.Exists() && !copies[1].SceneObject.ActiveSelf, "the slot copy came on before its block arrived");
        blocks.RunSeconds(0.4f);
        Assert.False(second.Exists());
        Assert.True(copies[1].SceneObject.ActiveSelf);
        Assert.Same(wait, Assert.Single(spares));
    }

    [Fact]
    public void ACollectableTimerThatRanOrWasStoppedServesTheNextBlockFromItsStart()
    {
        var spares = RoutineSpares<CollectableTimer>.Of(blocks.World).Items;
        // The corner block keeps the blocks beside the two tips on, so only the tips leave; the third tip takes
        // the block beside it along, with a timer of its own.
        var car = blocks.Custom(new Vector3(30f, 0f, 0f), [new(1f, 0f, 0f), new(-1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f), new(1f, 0f, 1f), new(2f, 0f, 0f), new(-2f, 0f, 0f), new(0f, 0f, 2f)]);

        // Last uses: a timer runs its course; another is stopped by a pick-up a second in.
        var first = BlockWorld.At(car, new(2f, 0f, 0f));
        var picked = BlockWorld.At(car, new(-2f, 0f, 0f));
        var next = BlockWorld.At(car, new(0f, 0f, 2f));
        Floating(first);
        var ran = TimerOf(first)!;
        blocks.RunSeconds(2.2f);
        Assert.Contains(ran, spares);
        Floating(picked);
        var stopped = TimerOf(picked)!;
        blocks.RunSeconds(1f);
        picked.Pick(blocks.World.CreateObject("target").Transform, [null, null]);
        Assert.Same(stopped, spares.First());

        // The next block, given the stopped timer, waits its own two seconds before it is collectable in the air.
        Floating(next);
        Assert.Same(stopped, TimerOf(next));
        blocks.RunSeconds(1.9f);
        Assert.Equal(GameTags.Untagged, next.Tag);
        blocks.RunSeconds(0.2f);
        Assert.Equal(GameTags.PickableBlock, next.Tag);
        Assert.True(next.Body!.UseGravity && next.GetComponent<Engine.Physics.Collider>()!.Enabled, "the collider's blink did not end");
        Assert.Contains(stopped, spares);
        Assert.Null(TimerOf(next));
    }

    [Fact]
    public void AWheelTimerThatRanOutOrWhoseWheelWasCollectedServesTheNextWheelForItsWholeLifetime()
    {
        var spares = RoutineSpares<WheelTimer>.Of(blocks.World).Items;

        // Each wheel is knocked off a car of its own, which then goes, so that no car collects it meanwhile.
        Block KnockedOff(float x)
        {
            var car = blocks.Custom(new Vector3(x, 0f, 0f), [new(1f, 0f, 0f), new(-1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f)], [new(2f, 0f, 0f)]);
            var wheel = BlockWorld.At(car, new(2f, 0f, 0f));
            wheel.Hit(0f);
            Behaviour.Destroy(car.SceneObject);
            return wheel;
        }

        // Last uses: one runs out and removes its wheel; another ends quietly when its wheel is collected.
        var first = KnockedOff(-20f);
        blocks.RunSeconds(11f);
        Assert.False(first.Exists());
        var timer = Assert.Single(spares);
        var collected = KnockedOff(0f);
        blocks.RunSeconds(5f);
        Assert.Empty(spares);
        collected.Pick(blocks.World.CreateObject("target").Transform, [null, null]);
        blocks.RunSeconds(0.3f);
        Assert.Same(timer, Assert.Single(spares));

        // The next wheel, given that timer, lies its own ten seconds from landing.
        var next = KnockedOff(20f);
        blocks.RunSeconds(1f);
        Assert.Equal((true, GameTags.PickableWheel), (next.IsPickable, next.Tag));
        Assert.Empty(spares);
        blocks.RunSeconds(8.5f);
        Assert.True(next.Exists(), "the reused timer ran down from its last wheel's time");
        blocks.RunSeconds(1.5f);
        Assert.False(next.Exists());
        Assert.Same(timer, Assert.Single(spares));
    }

    private static CollectableTimer? TimerOf(Block block) =>
        (CollectableTimer?)typeof(Block).GetField("hitTimer", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(block);

    /// <summary>Knocks a block off to float upwards, without gravity, so that it does not land meanwhile.</summary>
    private static void Floating(Block block)
    {
        block.Hit(0f);
        block.Body!.UseGravity = false;
        block.Body.Velocity = new Vector3(0f, 3f, 0f);
    }
}
