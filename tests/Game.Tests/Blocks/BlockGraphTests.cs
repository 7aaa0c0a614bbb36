using System.Numerics;
using BlockArena.Blocks;
using BlockArena.Content;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Blocks;

/// <summary>The neighbour graph: the search at switch-on, unlinking with its cascade, and the flood fill.</summary>
public sealed class BlockGraphTests : IDisposable
{
    private readonly BlockWorld blocks = new();

    public void Dispose() => blocks.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(37f)]
    public void EveryBlockOfABuiltCarListsItsGridNeighboursOnceBothWaysAndOnlyTheMainBlockKeepsItsOwn(float yaw)
    {
        var car = blocks.Spawn(new Vector3(10f, 0f, -5f), yaw);
        var all = car.GetComponentsInChildren<Block>();
        var main = BlockWorld.MainOf(car);
        Vector3 Local(Component c) => car.Transform.InverseTransformPoint(c.Transform.Position);
        foreach (var b in all)
        {
            var expected = all.Where(o => o != b && IsGridNeighbour(Local(o), Local(b))).ToHashSet();
            Assert.Equal(expected, b.Neighbours.ToHashSet());
            Assert.Equal(b.Neighbours.Count, b.Neighbours.Distinct().Count());
            Assert.All(b.Neighbours, n => Assert.Contains(b, n.Neighbours));
            Assert.Equal(IsGridNeighbour(Local(b), Vector3.Zero), b.MainBlockNeighbour);
        }

        Assert.Equal(all.Where(b => b.MainBlockNeighbour).ToHashSet(), main.Neighbours.ToHashSet());
        Assert.Equal(4, main.Neighbours.Count);
    }

    [Fact]
    public void TwoBlocksSwitchedOnOneAfterTheOtherOneWidthApartListEachOtherOnce()
    {
        var car = blocks.Custom(Vector3.Zero, [new(1f, 0f, 0f), new(-1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f), new(2f, 0f, 0f)]);
        var a = BlockWorld.At(car, new(1f, 0f, 0f));
        var b = BlockWorld.At(car, new(2f, 0f, 0f));
        Assert.Equal([b], a.Neighbours);
        Assert.Equal([a], b.Neighbours);
        Assert.True(a.MainBlockNeighbour);
        Assert.False(b.MainBlockNeighbour);
        Assert.Contains(a, BlockWorld.MainOf(car).Neighbours);

        // A second switch-on searches again and adds nothing twice.
        b.SceneObject.SetActive(false);
        b.SceneObject.SetActive(true);
        Assert.Equal([b], a.Neighbours);
        Assert.Equal([a], b.Neighbours);
    }

    /// <summary>
    /// Chain off the main block: M–P–A–B–C. When A is knocked off, the fill no longer passes through A, so the
    /// piece B–C that hung on through it falls with it, and P, left without a block neighbour, falls too.
    /// </summary>
    [Fact]
    public void AHitCutsOffWhatHungOnThroughTheHitBlockAndABlockLeftAloneFalls()
    {
        var car = blocks.Custom(Vector3.Zero, [new(-1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f), new(0f, 0f, -2f), new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f), new(4f, 0f, 0f)]);
        var (p, a, b, c) = (BlockWorld.At(car, new(1f, 0f, 0f)), BlockWorld.At(car, new(2f, 0f, 0f)), BlockWorld.At(car, new(3f, 0f, 0f)), BlockWorld.At(car, new(4f, 0f, 0f)));
        var start = car.Score;

        a.Hit(Block.HitForce);

        Assert.True(a.IsHitted);
        Assert.True(b.IsDropped && c.IsDropped && p.IsDropped);
        Assert.Equal(start - 4, car.Score);
        Assert.Null(p.Transform.Parent);
        Assert.Equal(GameTags.Untagged, p.Tag);
        Assert.False(BlockWorld.MainOf(car).IsDead);
        Assert.Equal(3, BlockWorld.MainOf(car).Neighbours.Count);
        Assert.Equal(GameLayers.LooseBlocks, b.SceneObject.Layer);
    }

    [Fact]
    public void RemovingOneOfTwoNeighboursKeepsTheBlockAndTheLastOneDropsItWithForceTen()
    {
        var car = blocks.Custom(Vector3.Zero, [new(-1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f), new(1f, 0f, 0f), new(2f, 0f, 0f), new(2f, 0f, 1f), new(2f, 0f, -1f)]);
        var middle = BlockWorld.At(car, new(2f, 0f, 0f));
        var up = BlockWorld.At(car, new(2f, 0f, 1f));
        var down = BlockWorld.At(car, new(2f, 0f, -1f));
        Assert.Equal(3, middle.Neighbours.Count);

        middle.RemoveNeighbour(up);
        middle.RemoveNeighbour(down);
        Assert.False(middle.IsDropped);
        middle.RemoveNeighbour(BlockWorld.At(car, new(1f, 0f, 0f)));
        Assert.True(middle.IsDropped);
        blocks.World.RunFrames(1);

        // Force 10 in a random direction pushes it off (its old neighbours may still be in the way).
        Assert.True(middle.Body!.Velocity.Length() > 3f);
    }

    [Theory]
    [InlineData(1 << 9, 9)]
    [InlineData(0, 0)]
    [InlineData((1 << 9) | (1 << 10), -1)]
    [InlineData(1, 0)]
    [InlineData(1 << 31, 31)]
    public void TheLayerOfAOneLayerMask(int mask, int layer) => Assert.Equal(layer, Block.LayerMaskToInt(mask));

    [Fact]
    public void MarkStopsAtAMarkedBlockAndOtherwiseMarksAWholeRingFromOneEntry()
    {
        var car = blocks.Custom(Vector3.Zero, [new(-1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f), new(1f, 0f, 0f), new(-1f, 0f, 1f), new(1f, 0f, 1f), new(-1f, 0f, -1f), new(1f, 0f, -1f)]);
        var ring = car.GetComponentsInChildren<Block>();
        var entry = BlockWorld.At(car, new(1f, 0f, 1f));
        entry.IsMarked = true;
        entry.Mark();
        Assert.Single(ring, b => b.IsMarked);

        entry.IsMarked = false;
        entry.Mark();
        Assert.All(ring, b => Assert.True(b.IsMarked));
    }

    [Fact]
    public void TheProbeDistanceIsFixedByTheFirstBlockThatAsksForTheWholeWorld()
    {
        var world = new World();
        var o = world.CreateObject("wide");
        o.Transform.LocalScale = new Vector3(1.5f, 1f, 1f);
        var wide = o.AddComponent<Block>();
        var narrow = world.CreateObject("narrow").AddComponent<Block>();
        Assert.Equal(1.5f, wide.DistanceBetweenParts);
        Assert.Equal(1.5f, narrow.DistanceBetweenParts);
        Assert.Equal(1.5f, BlockSpacing.Of(world).DistanceBetweenParts);
    }

    /// <summary>
    /// Random connected bodies, random hits: after each one, every block still on the car can be reached from
    /// the main block through the lists, and the score is the number of blocks and wheels still on the car.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void AfterAnyHitsEveryAttachedBlockIsReachableAndTheScoreCountsWhatIsLeft(int seed)
    {
        var random = new Engine.GameRandom(seed);
        var cells = new HashSet<Vector3> { new(1f, 0f, 0f), new(-1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f) };
        var frontier = cells.ToList();
        while (cells.Count < 24)
        {
            var from = frontier[random.Range(0, frontier.Count)];
            var step = Steps[random.Range(0, Steps.Length)];
            var next = from + step;
            if (next != Vector3.Zero && next.Y is >= 0f and <= 1f && cells.Add(next))
            {
                frontier.Add(next);
            }
        }

        var car = blocks.Custom(new Vector3(seed * 20f, 0f, 0f), cells.ToArray());
        var main = BlockWorld.MainOf(car);
        for (var hit = 0; hit < 12 && !main.IsDead; hit++)
        {
            var onCar = OnCar(car);
            onCar[random.Range(0, onCar.Count)].Hit(Block.HitForce);
            if (main.IsDead)
            {
                break;
            }

            var reached = new HashSet<Block>();
            var stack = new Stack<Block>(main.Neighbours);
            while (stack.Count > 0)
            {
                var b = stack.Pop();
                if (reached.Add(b))
                {
                    foreach (var n in b.Neighbours)
                    {
                        stack.Push(n);
                    }
                }
            }

            Assert.Subset(reached, OnCar(car).ToHashSet());
            Assert.Equal(OnCar(car).Count, car.Score);
        }
    }

    private static readonly Vector3[] Steps = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    private static List<Block> OnCar(BlockArena.Cars.Car car) =>
        car.GetComponentsInChildren<Block>().Where(b => b.Tag is GameTags.Block or GameTags.Wheel).ToList();

    private static bool IsGridNeighbour(Vector3 a, Vector3 b)
    {
        var d = a - b;
        return MathF.Abs(d.LengthSquared() - 1f) < 0.05f && (MathF.Abs(d.X) > 0.9f || MathF.Abs(d.Y) > 0.9f || MathF.Abs(d.Z) > 0.9f);
    }
}
