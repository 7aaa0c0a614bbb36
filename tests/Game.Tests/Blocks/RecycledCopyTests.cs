using System.Numerics;
using BlockArena.Blocks;
using BlockArena.Cars;
using BlockArena.Content;
using Engine;
using Engine.Physics;
using Game.Tests.Support;

namespace Game.Tests.Blocks;

/// <summary>
/// Slot copies are recycled: a block or wheel that has been in play (on a car, knocked off, picked up, in
/// flight) and destroyed comes back as a later copy. It must then be the same as a copy just made, field by field.
/// </summary>
public sealed class RecycledCopyTests : IDisposable
{
    private readonly BlockWorld blocks = new();

    private World World => blocks.World;

    public void Dispose() => blocks.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABlockThatWasInPlayComesBackAsANewCopyWithNothingLeftOfItsLastUse(bool wheel)
    {
        var template = wheel ? blocks.WheelTemplate : blocks.BlockTemplate;
        var parent = World.CreateObject("Slots").Transform;

        // A life in play: switched on under a car-like parent, knocked off, tumbling with a body of its own, in flight, gone.
        var used = World.InstantiateRecycled(template, Vector3.Zero, Quaternion.Identity, parent, active: false);
        used.SceneObject.SetActive(true);
        World.RunFrames(2);
        used.GetComponent<Block>()!.Drop(Block.LooseForce);
        World.RunFrames(30);
        used.GetComponent<Block>()!.Pick(parent, [null, null]);
        World.RunFrames(80);
        Assert.False(used.Exists());

        World.RunFrames(3);
        var again = World.InstantiateRecycled(template, new Vector3(2f, 0f, 1f), Quaternion.Identity, parent, active: false);
        var fresh = World.Instantiate(template, new Vector3(2f, 0f, 1f), Quaternion.Identity, parent, active: false);
        Assert.Same(used, again);
        Assert.Equal(1, again.SceneObject.Incarnation);
        AlikeObjects.AssertAlike(fresh.SceneObject, again.SceneObject);

        again.SceneObject.SetActive(true);
        fresh.SceneObject.SetActive(true);
        World.RunFrames(2);
        AlikeObjects.AssertAlike(fresh.SceneObject, again.SceneObject);
    }

    [Fact]
    public void ACubeKnockedOffACarServesASlotCopyOfTheLooseBlockAsANewCopy()
    {
        var car = World.InstantiateRecycled(blocks.CarTemplate, new Vector3(0f, Car.RideHeight, 0f), Quaternion.Identity);
        World.RunFrames(2);
        var cube = BlockWorld.At(car, CarDesign.StartBlocks[0]);
        cube.Hit(Block.HitForce);
        World.RunFrames(30);
        var parent = World.CreateObject("Slots").Transform;
        cube.Pick(parent, [null, null]);
        World.RunFrames(80);
        Assert.False(cube.Exists());

        World.RunFrames(3);
        var again = World.InstantiateRecycled(blocks.BlockTemplate, new Vector3(2f, 0f, 1f), Quaternion.Identity, parent, active: false);
        var fresh = World.Instantiate(blocks.BlockTemplate, new Vector3(2f, 0f, 1f), Quaternion.Identity, parent, active: false);
        Assert.Same(cube.SceneObject, again.SceneObject);
        AlikeObjects.AssertAlike(fresh.SceneObject, again.SceneObject);
        again.SceneObject.SetActive(true);
        fresh.SceneObject.SetActive(true);
        World.RunFrames(2);
        AlikeObjects.AssertAlike(fresh.SceneObject, again.SceneObject);
    }

    [Fact]
    public void ABlockThatAnotherBlockStillListsWhenItIsDestroyedIsNeverMadeIntoANewOne()
    {
        var parent = World.CreateObject("Slots").Transform;
        var listed = World.InstantiateRecycled(blocks.BlockTemplate, Vector3.Zero, Quaternion.Identity, parent);
        var holder = World.InstantiateRecycled(blocks.BlockTemplate, new Vector3(5f, 0f, 0f), Quaternion.Identity, parent);
        World.RunFrames(2);

        // A car's death tells no neighbour, so a list may keep a block after it is gone, and acts on it.
        holder.GetComponent<Block>()!.UpdateNeighbours(listed.GetComponent<Block>()!);
        World.Destroy(listed.SceneObject);
        World.RunFrames(5);

        var next = World.InstantiateRecycled(blocks.BlockTemplate, Vector3.Zero, Quaternion.Identity, parent);
        Assert.NotSame(listed, next);
        Assert.Equal(0, World.RecycledCopiesKept);
    }
}
