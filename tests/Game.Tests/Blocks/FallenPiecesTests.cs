using System.Numerics;
using BlockArena.Blocks;
using BlockArena.Content;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Blocks;

/// <summary>A piece thrown over the wall falls past the outer ground and is taken away, not simulated for ever.</summary>
public sealed class FallenPiecesTests
{
    [Fact]
    public void ALoosePieceBeyondTheWallIsTakenAwayAndOneOnTheFieldStays()
    {
        using var scene = new GameSceneWorld(seed: 3, ("BotController.botsCount", "0"));
        var world = scene.World;
        var template = world.GetService<GameTemplates>()!.BlockTemplate;
        var outside = world.Instantiate(template, new Vector3(ArenaDesign.HalfSize + 10f, 1f, 0f), Quaternion.Identity);
        var inside = world.Instantiate(template, new Vector3(10f, 1f, 10f), Quaternion.Identity);
        outside.SceneObject.GetComponent<Block>()!.LieLoose();
        inside.SceneObject.GetComponent<Block>()!.LieLoose();

        world.RunFrames(180, 1f / 60f);

        Assert.False(outside.Exists());
        Assert.True(inside.Exists());
        Assert.Equal(1, world.FindObjectOfType<FallenPiecesSweeper>()!.Swept);
    }
}
