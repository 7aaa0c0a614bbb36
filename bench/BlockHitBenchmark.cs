using System.Numerics;
using BenchmarkDotNet.Attributes;
using BlockArena.Blocks;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// The block graph on cars of 40 blocks. <see cref="FloodFill"/> is one fill of a whole car from its main
/// block with the marks cleared (goal: 0 B). <see cref="HitWithFillAndDrops"/> knocks off the first block of a
/// five-block tail: the fill, the four cut-off drops and the unlinking (goal: 20 µs; the bytes are the loose
/// blocks' new rigid bodies and routines). <see cref="CarDeath"/> throws a whole car of 40 blocks apart.
/// Each hit or death uses a fresh car, built before the iteration.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: Cars)]
public class BlockHitBenchmark
{
    private const int Cars = 64;

    private readonly List<BenchCar> cars = new();
    private readonly List<Block> tailRoots = new();
    private readonly List<MainBlock> mains = new();
    private readonly List<Block> loose = new();
    private World world = null!;
    private BenchCar fillCar = null!;
    private MainBlock fillMain = null!;
    private Action fillEnded = null!;
    private IReadOnlyList<Block> fillBlocks = null!;
    private Material[] paint = null!;
    private int next;
    private int round;

    [GlobalSetup]
    public void Setup()
    {
        world = BlockCars.NewWorld();
        paint = [new Material { MainColor = Color.Red }, new Material()];
        fillCar = BlockCars.Build(world, new Vector3(-150f, 0f, -150f), BlockCars.FortyWithTail, paint);
        world.RunFrames(1);
        fillMain = fillCar.GetComponentInChildren<MainBlock>()!;
        fillBlocks = fillCar.GetComponent<BlockController>()!.Blocks;
        fillEnded = ClearMarks;
    }

    [GlobalCleanup]
    public void Cleanup() => world.GetPhysics().Dispose();

    [IterationSetup(Targets = [nameof(HitWithFillAndDrops), nameof(CarDeath)])]
    public void BuildCars()
    {
        foreach (var car in cars)
        {
            Behaviour.Destroy(car.SceneObject);
        }

        // What earlier iterations knocked off goes too, so every iteration meets the same world.
        loose.Clear();
        world.FindObjectsOfType(loose);
        foreach (var b in loose)
        {
            if (b.Transform.Parent is null && b.SceneObject != fillCar.SceneObject)
            {
                Behaviour.Destroy(b.SceneObject);
            }
        }

        cars.Clear();
        tailRoots.Clear();
        mains.Clear();
        round++;
        for (var i = 0; i < Cars; i++)
        {
            var at = new Vector3((i % 8) * 12f, 0f, ((i / 8) * 12f) + ((round % 2) * 110f));
            var car = BlockCars.Build(world, at, BlockCars.FortyWithTail, paint);
            cars.Add(car);
            mains.Add(car.GetComponentInChildren<MainBlock>()!);
        }

        // Starts the controllers, sweeps what the last iteration left and lets loose blocks of earlier rounds drop away.
        world.RunFrames(2);
        foreach (var car in cars)
        {
            tailRoots.Add(Find(car, BlockCars.TailRoot));
        }

        next = 0;
    }

    [Benchmark]
    public void FloodFill() => fillMain.OnBlockHit(fillEnded);

    [Benchmark]
    public void HitWithFillAndDrops() => tailRoots[next++].Hit(Block.HitForce);

    [Benchmark]
    public void CarDeath() => mains[next++].Death();

    private static Block Find(BenchCar car, Vector3 local)
    {
        var blocks = car.GetComponent<BlockController>()!.Blocks;
        for (var i = 0; i < blocks.Count; i++)
        {
            if (blocks[i].Transform.LocalPosition == local)
            {
                return blocks[i];
            }
        }

        throw new InvalidOperationException("no block there");
    }

    private void ClearMarks()
    {
        for (var i = 0; i < fillBlocks.Count; i++)
        {
            fillBlocks[i].IsMarked = false;
        }
    }
}
