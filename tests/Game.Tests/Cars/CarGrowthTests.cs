using System.Numerics;
using BlockArena.Blocks;
using BlockArena.CameraRig;
using BlockArena.Cars;
using BlockArena.Content;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Cars;

/// <summary>Cars grow as collected items arrive; a grown car collects, links, loses blocks and dies like one of the start size.</summary>
public sealed class CarGrowthTests
{
    [Fact]
    public void AGrownCarLinksItsNewBlocksLosesThemInACascadeAndComesApartWhole()
    {
        using var blocks = new BlockWorld();
        blocks.CarTemplate.carSettings!.itemsPerGrowth = 1;
        var car = blocks.Spawn(Vector3.Zero);
        var collect = car.GetComponent<CollectController>()!;
        foreach (var c in car.BoerColliders)
        {
            c.Enabled = false;
        }

        // Ten blocks, one at a time: the roof and the second storey, then the first of the wider nose.
        for (var i = 0; i < 10; i++)
        {
            blocks.Loose(car.Transform.TransformPoint(new Vector3(2.3f, 0f, 0f)) with { Y = 0f });
            blocks.RunSeconds(1.2f);
        }

        Assert.Equal((10, 16 + 10), (collect.Arrivals, car.Score));
        Assert.Equal(2f, car.Transform.LocalScale.X, 3);
        Assert.Equal(Car.RideHeightAt(2f), car.Transform.Position.Y, 3);

        // The last copy was switched on in a car of scale 1.9 and found its neighbours where they stand now.
        var corner = collect.ExtraBlockAt(9)!.GetComponent<Block>()!;
        Assert.Equal(2f, corner.Transform.LossyScale.X, 3);
        var nose = BlockWorld.At(car, CarDesign.StartBlocks[8]);
        var beside = BlockWorld.At(car, CarDesign.StartBlocks[0]);
        Assert.Equal(new[] { beside, nose }.ToHashSet(), corner.Neighbours.ToHashSet());
        var roof = collect.ExtraBlockAt(0)!.GetComponent<Block>()!;
        Assert.True(roof.MainBlockNeighbour);
        Assert.Contains(roof, BlockWorld.MainOf(car).Neighbours);

        // Its two neighbours knocked off, the corner falls with them, and so does the wheel that hung on one.
        var score = car.Score;
        nose.Hit(Block.HitForce);
        beside.Hit(Block.HitForce);
        Assert.True(corner.IsDropped);
        Assert.Equal((score - 4, 3), (car.Score, car.WheelsCount));

        // Three of the main block's five neighbours gone: the car bursts, each block keeping its grown size.
        var deaths = 0;
        car.Death += () => deaths++;
        var parts = car.GetComponentsInChildren<Block>();
        foreach (var at in new[] { CarDesign.StartBlocks[3], CarDesign.StartBlocks[4], CarDesign.StartBlocks[6] })
        {
            BlockWorld.At(car, at).Hit(Block.HitForce);
        }

        Assert.Equal(1, deaths);
        Assert.All(parts, p => Assert.Null(p.Transform.Parent));
        Assert.All(parts.Where(p => !p.IsWheel), p => Assert.Equal(2f, p.Transform.LossyScale.X, 3));
    }

    [Fact]
    public void AGrowthStepWaitsWhileAnotherCarIsNear()
    {
        using var blocks = new BlockWorld();
        blocks.CarTemplate.carSettings!.itemsPerGrowth = 1;
        var car = blocks.Spawn(Vector3.Zero);
        var other = blocks.Spawn(new Vector3(5.2f, 0f, 0f));
        foreach (var c in car.BoerColliders.Concat(other.BoerColliders))
        {
            c.Enabled = false;
        }

        blocks.Loose(new Vector3(-2.3f, 0f, 0f));
        blocks.RunSeconds(1.2f);
        Assert.Equal(1, car.GetComponent<CollectController>()!.Arrivals);
        Assert.Equal(1f, car.Transform.LocalScale.X, 3);

        other.Body!.Position = new Vector3(30f, other.Transform.Position.Y, 0f);
        blocks.World.RunFrames(2);
        Assert.Equal(1.1f, car.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void FromSixteenToAHundredPointsThePlayersCarTakesAGrowingShareOfTheScreen()
    {
        using var game = new GameSceneWorld(0, ("BotController.botsCount", "0"));
        var world = game.World;
        var player = world.FindObjectOfType<Player>()!;
        var camera = world.FindObjectOfType<CameraMove>()!;
        var template = GameTemplates.Of(world).BlockTemplate;

        // The car's size on the screen goes with its scale over its distance from the camera.
        float Share() => player.Transform.LocalScale.X / camera.offset.Length();
        void Collect(int count)
        {
            for (var i = 0; i < count; i++)
            {
                var at = player.Transform.TransformPoint(new Vector3(1.5f, 0f, 0f)) with { Y = 0.5f };
                world.Instantiate(template.SceneObject, at, Quaternion.Identity).GetComponent<Block>()!.LieLoose();
                world.RunFrames(2);
            }

            world.RunFrames(90);
        }

        Assert.Equal(16, player.Score);
        var shares = new List<float> { Share() };
        Collect(36);
        Assert.Equal(52, player.Score);
        shares.Add(Share());
        Collect(48);
        Assert.Equal(100, player.Score);
        shares.Add(Share());

        Assert.True(shares[0] < shares[1] && shares[1] < shares[2], string.Join(", ", shares));
        Assert.Equal(CarDesign.NewSettings().maxScale, player.Transform.LocalScale.X, 3);
    }
}
