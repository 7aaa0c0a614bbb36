using System.Numerics;
using BlockArena.Blocks;
using BlockArena.Content;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Blocks;

/// <summary>The main block's two deaths, the player's protection, the fill's start and dying only once.</summary>
public sealed class MainBlockTests : IDisposable
{
    private static readonly Vector3[] Cross = [new(1f, 0f, 0f), new(-1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f)];

    private readonly BlockWorld blocks = new();

    public void Dispose() => blocks.Dispose();

    [Fact]
    public void LosingOneOfFourAdjacentBlocksIsSurvivedAndASecondKillsTheCarOnce()
    {
        var car = blocks.Custom(Vector3.Zero, Cross);
        var main = BlockWorld.MainOf(car);
        var deaths = 0;
        main.CarDeath += () => deaths++;
        var carDeaths = 0;
        car.Death += () => carDeaths++;

        var third = BlockWorld.At(car, Cross[2]);
        BlockWorld.At(car, Cross[0]).Hit(Block.HitForce);
        Assert.False(main.IsDead);
        BlockWorld.At(car, Cross[1]).Hit(Block.HitForce);
        Assert.True(main.IsDead);

        // Later removals in the same cascade and a second drill in the same step change nothing.
        main.RemoveNeighbour(third);
        main.Hit();
        main.Death();
        Assert.Equal((1, 1, 1), (deaths, carDeaths, blocks.Events.Deaths));
        Assert.All(car.GetComponentsInChildren<Block>(), b => Assert.Null(b.Transform.Parent));
        blocks.World.RunFrames(1);
        Assert.False(car.SceneObject.Exists());
    }

    [Theory]
    [InlineData(4, 0, false, false, false)]
    [InlineData(3, 2, false, false, true)]
    [InlineData(0, 0, false, false, true)]
    [InlineData(1, 0, true, true, false)]
    [InlineData(1, 0, true, false, true)]
    public void ADrillsTouchKillsAMainBlockLeftWithThreeBodyBlocksOrFewerUnlessThePlayersStillHoldsOn(int bodyBlocks, int wheels, bool player, bool holdsOn, bool dies)
    {
        var sides = new[] { new Vector3(1f, 0f, 0f), new(-1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f), new(0f, 1f, 0f) };
        var body = sides.Take(bodyBlocks).ToList();
        var wheelSpots = sides.Skip(bodyBlocks).Take(wheels).ToArray();
        if (holdsOn)
        {
            // The one adjacent block holds on to a further one.
            body.Add(new Vector3(2f, 0f, 0f));
        }

        var car = blocks.Custom(Vector3.Zero, [.. body], wheelSpots, player);
        var main = BlockWorld.MainOf(car);
        Assert.Equal(bodyBlocks + wheels, main.Neighbours.Count);
        main.Hit();
        Assert.Equal(dies, main.IsDead);
    }

    [Fact]
    public void AFillWithAnEmptyListCallsBackAtOnceAndAnEmptyCallbackOnlyMarks()
    {
        var car = blocks.Custom(Vector3.Zero, [new(3f, 0f, 0f)]);
        var main = BlockWorld.MainOf(car);
        Assert.Empty(main.Neighbours);
        var called = 0;
        main.OnBlockHit(() => called++);
        Assert.Equal(1, called);

        var full = blocks.Custom(new Vector3(20f, 0f, 0f), Cross);
        BlockWorld.MainOf(full).OnBlockHit(null);
        Assert.All(full.GetComponentsInChildren<Block>(), b => Assert.True(b.IsMarked));

        // With nothing adjacent the first removal kills it.
        main.RemoveNeighbour(BlockWorld.At(car, new Vector3(3f, 0f, 0f)));
        Assert.True(main.IsDead);
    }
}
