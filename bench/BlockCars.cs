using System.Numerics;
using BlockArena.Blocks;
using BlockArena.Cars;
using BlockArena.Content;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Bench;

/// <summary>A driver that stands still, for cars that only take hits.</summary>
public sealed class BenchCar : Car
{
}

/// <summary>Worlds with the game's layers and field, and cars of blocks on the grid, built as the game builds them.</summary>
internal static class BlockCars
{
    public static World NewWorld(int seed = 1)
    {
        var world = new World(seed);
        world.Log.WriteToConsole = false;
        world.Time.FixedDeltaTime = 1f / 60f;
        GameCollisions.Apply(world);
        var field = world.CreateObject("Plane");
        field.Tag = GameTags.Plane;
        field.Transform.Position = new Vector3(0f, -5f, 0f);
        field.AddComponent<BoxCollider>().Size = new Vector3(400f, 10f, 400f);
        return world;
    }

    /// <summary>A 6 x 6 deck around the main block with a chain of five off one side: 40 blocks. A hit on the chain's first block cuts off four.</summary>
    public static readonly Vector3[] FortyWithTail = Deck(-3, 2, -3, 2).Concat(Enumerable.Range(3, 5).Select(x => new Vector3(x, 0f, 0f))).ToArray();

    public static readonly Vector3 TailRoot = new(3f, 0f, 0f);

    /// <summary>A 5 x 6 deck around the main block and one block on its roof: 30 blocks.</summary>
    public static readonly Vector3[] Thirty = [.. Deck(-2, 2, -3, 2), new(0f, 1f, 0f)];

    public static BenchCar Build(World world, Vector3 at, Vector3[] cells, Material[] paint)
    {
        var root = world.CreateObject("car");
        root.SetActive(false);
        root.Tag = GameTags.Car;
        root.Layer = GameLayers.Cars;
        root.Transform.Position = new Vector3(at.X, Car.RideHeight, at.Z);
        root.AddComponent<RigidBody>();
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(5f, 1.2f, 5f);
        var car = root.AddComponent<BenchCar>();
        root.AddComponent<BlockController>().startColor = new Color(0.9f, 0.3f, 0.2f);
        root.AddComponent<CollectController>();
        var main = Cube(world, root.Transform, Vector3.Zero, GameTags.MainBlock, paint);
        main.AddComponent<MainBlock>().neighboursMask = 1 << GameLayers.Cars;
        foreach (var cell in cells)
        {
            var b = Cube(world, root.Transform, cell, GameTags.Block, paint).AddComponent<Block>();
            b.pickupMask = 1 << GameLayers.LooseBlocks;
            b.pickTag = GameTags.PickableBlock;
            b.neighboursMask = 1 << GameLayers.Cars;
        }

        root.SetActive(true);
        return car;
    }

    public static Block Loose(World world, Vector3 at, Material[] paint)
    {
        var o = Cube(world, null, at, GameTags.Block, paint);
        var b = o.AddComponent<Block>();
        b.pickupMask = 1 << GameLayers.LooseBlocks;
        b.pickTag = GameTags.PickableBlock;
        b.neighboursMask = 1 << GameLayers.Cars;
        b.LieLoose();
        return b;
    }

    private static SceneObject Cube(World world, Transform? parent, Vector3 at, string tag, Material[] paint)
    {
        var o = world.CreateObject(tag, parent);
        o.Tag = tag;
        o.Layer = GameLayers.Cars;
        if (parent is null)
        {
            o.Transform.Position = at;
        }
        else
        {
            o.Transform.LocalPosition = at;
        }

        o.AddComponent<MeshRenderer>().SharedMaterials = paint;
        o.AddComponent<BoxCollider>();
        return o;
    }

    private static IEnumerable<Vector3> Deck(int x0, int x1, int z0, int z1)
    {
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (x != 0 || z != 0)
                {
                    yield return new Vector3(x, 0f, z);
                }
            }
        }
    }
}
