using System.Numerics;
using Appearance;
using BlockArena.Blocks;
using BlockArena.Content;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Blocks;

/// <summary>The block controller and the collectables on the builder's car: start-up, colours, slots, waiting copies.</summary>
public sealed class CarBodyTests : IDisposable
{
    private readonly BlockWorld blocks = new();

    public void Dispose() => blocks.Dispose();

    [Fact]
    public void ACarStartsWithItsBlocksAndWheelsCountedAndBotsTakeDistinctPaletteColoursOrTheirOwn()
    {
        var a = blocks.Spawn(new Vector3(-20f, 0f, 0f));
        var b = blocks.Spawn(new Vector3(0f, 0f, 0f));
        blocks.CarTemplate.GetComponent<BlockController>()!.startColor = new Color(0.9f, 0.6f, 0.3f);
        var c = blocks.Spawn(new Vector3(20f, 0f, 0f));
        var player = blocks.Spawn(blocks.PlayerTemplate, new Vector3(0f, 0f, 20f));

        Assert.Equal((16, 4), (a.Score, a.WheelsCount));
        Assert.NotEqual(a.carColor, b.carColor);
        Assert.Contains(a.carColor, BlockWorld.Palette);
        Assert.Contains(b.carColor, BlockWorld.Palette);
        Assert.Equal(new Color(0.9f, 0.6f, 0.3f), c.carColor);
        var outline = BlockWorld.Controller(c).OutlineMaterial!.MainColor;
        Assert.Equal((0.3f, 0.2f, 0.1f, 1f), (MathF.Round(outline.R, 5), MathF.Round(outline.G, 5), MathF.Round(outline.B, 5), outline.A));
        Assert.Equal(CarDesign.BodyColor, player.carColor);

        // Body blocks and the main block wear the car's pair; wheels keep theirs.
        var body = BlockWorld.Controller(c).BodyMaterial;
        Assert.All(c.GetComponentsInChildren<Block>().Where(x => x.Tag == GameTags.Block), x => Assert.Same(body, x.MeshRenderer!.GetSharedMaterial(0)));
        Assert.Same(body, BlockWorld.MainOf(c).GetComponent<Engine.Rendering.MeshRenderer>()!.GetSharedMaterial(0));
        Assert.All(c.GetComponentsInChildren<Block>().Where(x => x.IsWheel), x => Assert.NotSame(body, x.MeshRenderer!.GetSharedMaterial(0)));
    }

    [Fact]
    public void APickRepairsTheStartShapeFirstThenFillsExtraSlotsInOrderAndWithNoneFreeTheBlockIsAbsorbed()
    {
        var car = blocks.Spawn(Vector3.Zero);
        var collect = car.GetComponent<CollectController>()!;
        var third = BlockWorld.At(car, CarDesign.StartBlocks[2]);
        third.Hit(Block.HitForce);
        Assert.Null(collect.StartBlockAt(2));

        // Out of the way, so that it cannot land back in the car's reach and be picked up again.
        Behaviour.Destroy(third.SceneObject);

        blocks.Loose(new Vector3(2.3f, 0f, 0f));
        blocks.World.RunFrames(1);
        var refill = collect.StartBlockAt(2)!;
        Assert.Equal(CarDesign.StartBlocks[2], refill.LocalPosition);
        Assert.False(refill.SceneObject.ActiveSelf);
        Assert.Equal(0, collect.FilledExtraBlocks);
        blocks.RunSeconds(1.2f);
        Assert.True(refill.SceneObject.ActiveSelf);
        Assert.Contains(refill.GetComponent<Block>()!, BlockWorld.At(car, CarDesign.StartBlocks[1]).Neighbours);

        for (var i = 0; i < 3; i++)
        {
            blocks.Loose(new Vector3(2.3f, 0f, 0f));
            blocks.World.RunFrames(1);
            Assert.Equal(i + 1, collect.FilledExtraBlocks);
            Assert.Equal(CarDesign.ExtraBlocks[i], collect.ExtraBlockAt(i)!.LocalPosition);
        }

        blocks.RunSeconds(1.2f);
        for (var i = 3; i < collect.ExtraBlockSlots; i++)
        {
            blocks.Loose(new Vector3(2.3f, 0f, 0f));
            blocks.World.RunFrames(1);
        }

        // Every slot taken: the next block flies into the car's centre and is not added to the body.
        Block? absorbed = null;
        collect.BlockReadyToPick += (x, target) => absorbed = target == car.Transform ? x : null;
        var count = BlockWorld.Controller(car).Blocks.Count;
        blocks.Loose(new Vector3(2.3f, 0f, 0f));
        blocks.World.RunFrames(1);
        Assert.NotNull(absorbed);
        Assert.Equal(count, BlockWorld.Controller(car).Blocks.Count);
    }

    [Fact]
    public void AWheelCountsOnlyOnArrivalAndAWaitingCopyIsPaintedAtOnceButSurvivesAFillDuringItsFlight()
    {
        var car = blocks.Spawn(Vector3.Zero);
        var controller = BlockWorld.Controller(car);
        BlockWorld.At(car, CarDesign.StartWheels[0]).Hit(Block.HitForce);
        Assert.Equal(3, car.WheelsCount);

        blocks.Loose(new Vector3(2.3f, 0f, 0f), wheel: true);
        blocks.Loose(new Vector3(-2.3f, 0f, -0.5f));
        blocks.World.RunFrames(1);
        var waiting = controller.Blocks.Where(b => !b.SceneObject.ActiveSelf).ToList();
        Assert.Equal(2, waiting.Count);
        Assert.Equal(3, car.WheelsCount);
        var copy = waiting.Single(b => b.Tag == GameTags.Block);
        Assert.Same(controller.BodyMaterial, copy.MeshRenderer!.GetSharedMaterial(0));

        // A hit during the flight: the waiting copies are not reachable yet, and they are not dropped for it.
        var score = car.Score;
        BlockWorld.At(car, CarDesign.StartBlocks[9]).Hit(Block.HitForce);
        Assert.Equal(score - 1, car.Score);
        Assert.All(waiting, w => Assert.False(w.IsDropped));

        blocks.RunSeconds(1.2f);
        Assert.Equal(4, car.WheelsCount);
        Assert.All(waiting, w => Assert.True(w.SceneObject.ActiveSelf));
    }

    [Fact]
    public void AWheelThatNoSlotTakesCountsOnceFliesIntoTheCarAndIsGone()
    {
        var car = blocks.Spawn(Vector3.Zero);
        var collect = car.GetComponent<CollectController>()!;
        for (var i = 0; i < collect.ExtraWheelSlots; i++)
        {
            blocks.Loose(new Vector3(2.3f, 0f, 0f), wheel: true);
            blocks.World.RunFrames(1);
        }

        blocks.RunSeconds(1.2f);
        Assert.Equal((8, collect.ExtraWheelSlots), (car.WheelsCount, collect.FilledExtraWheels));

        var score = car.Score;
        var parts = BlockWorld.Controller(car).Blocks.Count;
        var wheel = blocks.Loose(new Vector3(2.3f, 0f, 0f), wheel: true);
        blocks.World.RunFrames(1);
        Assert.Equal(score + 1, car.Score);
        Assert.True(wheel.InFlight);

        // Gone on arrival: lying in the car's reach it would have been counted again at its next touch.
        blocks.RunSeconds(3f);
        Assert.False(wheel.Exists());
        Assert.Equal((score + 1, 8, parts), (car.Score, car.WheelsCount, BlockWorld.Controller(car).Blocks.Count));
    }

    [Fact]
    public void ASlotCopyOnATurnedCarSearchesAtTheSlotInTheCarsFrameAndNeverLinksToAnotherCar()
    {
        // Another car stands at the world origin, where copies are made.
        var other = blocks.Custom(Vector3.Zero, [new(1f, 0f, 0f), new(-1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f), new(0f, 1f, 0f)]);
        var car = blocks.Spawn(new Vector3(30f, 0f, 0f), 90f);
        var collect = car.GetComponent<CollectController>()!;
        blocks.Loose(car.Transform.TransformPoint(new Vector3(2.3f, -0.3f, 0f)) with { Y = 0f });
        blocks.RunSeconds(1.2f);
        var roof = collect.ExtraBlockAt(0)!.GetComponent<Block>()!;
        Assert.True(roof.SceneObject.ActiveSelf);
        Assert.True(roof.MainBlockNeighbour);
        var turnedRight = car.Transform.Right;
        Assert.True(Vector3.Distance(turnedRight, roof.SidesDirections[0]) < 1e-4f);
        Assert.Contains(roof, BlockWorld.MainOf(car).Neighbours);
        Assert.DoesNotContain(other.GetComponentsInChildren<Block>(), b => b.Neighbours.Contains(roof));
        Assert.DoesNotContain(roof, BlockWorld.MainOf(other).Neighbours);
    }

    [Fact]
    public void AColourIsOneMaterialForTheWorldAndThePaletteRefillsOnceDealtOutAndOnEveryLoad()
    {
        var world = blocks.World;
        var red = MaterialController.GetMaterial(world, new Color(0.5f, 0.25f, 0.75f));
        Assert.Same(red, MaterialController.GetMaterial(world, new Color(0.5f, 0.25f, 0.75f)));
        Assert.NotSame(red, MaterialController.GetMaterial(world, new Color(BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(0.5f) + 1), 0.25f, 0.75f)));

        // The scene's palette has three colours; two cars have taken two (the start-up test's cars are elsewhere).
        var dealt = Enumerable.Range(0, 3).Select(_ => MaterialController.RandomMaterial(world)).ToList();
        Assert.Equal(3, dealt.Distinct().Count());
        Assert.All(dealt, m => Assert.Same(m, MaterialController.GetMaterial(world, m.MainColor)));
        var again = MaterialController.RandomMaterial(world);
        Assert.Contains(again, dealt);
        Assert.DoesNotContain(world.Log.Captured, e => e.Level >= LogLevel.Warning);

        world.Scenes.LoadSceneNow("Blocks");
        var afterLoad = Enumerable.Range(0, 3).Select(_ => MaterialController.RandomMaterial(world)).ToList();
        Assert.Equal(dealt.ToHashSet(), afterLoad.ToHashSet());
    }

    [Fact]
    public void WithoutAnyPaletteABotTakesTheBaseColourWithOneWarning()
    {
        var world = new World();
        world.Log.WriteToConsole = false;
        world.Log.StartCapture();
        var material = MaterialController.RandomMaterial(world);
        Assert.Equal(Color.White, material.MainColor);
        Assert.Single(world.Log.Captured, e => e.Level == LogLevel.Warning);
    }
}
