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

    /// <summary>
    /// A fallen drill thrown over the wall is taken away, while it lies still or while it shrinks: once, by the
    /// sweeper, and its shrink goes back to the spares with nothing of it, so the next fallen drill on the field
    /// lies, shrinks and leaves as usual.
    /// </summary>
    [Theory]
    [InlineData(-2f, false)]
    [InlineData(20f, true)]
    public void ADrillThrownOutIsSweptOnceAndItsShrinkServesTheNextFallenDrill(float height, bool shrinking)
    {
        using var scene = new GameSceneWorld(seed: 3, ("BotController.botsCount", "0"));
        var world = scene.World;
        var sweeper = world.FindObjectOfType<FallenPiecesSweeper>()!;
        var spares = RoutineSpares<DrillShrink>.Of(world).Items;
        var template = world.GetService<GameTemplates>()!.BotCar;
        var thrown = world.Instantiate(template, new Vector3(-20f, 1f, 0f), Quaternion.Identity);
        var kept = world.Instantiate(template, new Vector3(20f, 1f, 0f), Quaternion.Identity);
        world.RunFrames(1);
        var thrownDrill = thrown.GetComponentInChildren<Boer>()!.Assembly!;
        var keptDrill = kept.GetComponentInChildren<Boer>()!.Assembly!;

        thrown.GetComponentInChildren<MainBlock>()!.Death();
        thrownDrill.Position = new Vector3(ArenaDesign.HalfSize + 10f, height, 0f);
        var scale = 1f;
        for (var i = 0; i < 300 && thrownDrill.Exists(); i++)
        {
            scale = thrownDrill.LocalScale.X;
            world.RunFrames(1, 1f / 60f);
        }

        Assert.False(thrownDrill.Exists());
        Assert.Equal(shrinking, scale < 1f);
        Assert.True(scale > DrillShrink.SmallestScale, "it shrank away before it fell out");
        Assert.Equal(1, sweeper.Swept);
        var shrink = Assert.Single(spares);

        kept.GetComponentInChildren<MainBlock>()!.Death();
        Assert.Empty(spares);
        world.RunFrames(50, 1f / 60f);
        Assert.Equal(1f, keptDrill.LocalScale.X, 3);
        world.RunFrames(210, 1f / 60f);
        Assert.False(keptDrill.Exists());
        Assert.Same(shrink, Assert.Single(spares));
        Assert.Equal(1, sweeper.Swept);
    }
}
