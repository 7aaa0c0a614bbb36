using System.Numerics;
using BlockArena.Cars;
using BlockArena.Content;
using BlockArena.Input;
using BlockArena.Match;
using BlockArena.Match.Analytics;
using Core;
using Engine;
using Engine.Rendering;
using Game.Tests.Support;

namespace Game.Tests.Cars;

/// <summary>
/// The player's car of the real scene driven at the east wall (inner face at x = the field's half size) from a
/// few units away, with the loose items cleared so the body keeps its start shape.
/// </summary>
public sealed class WallSlideTests : IDisposable
{
    /// <summary>Float noise of the box arithmetic; the walls' collision skin keeps real contact farther out.</summary>
    private const float Slop = 0.001f;

    private readonly GameSceneWorld scene;
    private readonly World world;
    private readonly Player player;
    private readonly List<MeshRenderer> parts = new();

    public WallSlideTests()
    {
        scene = new GameSceneWorld();
        world = scene.World;

        var loose = world.FindObject("LooseItems")!.Transform;
        for (var i = 0; i < loose.ChildCount; i++)
        {
            loose.GetChild(i).SceneObject.SetActive(false);
        }

        player = world.FindObjectOfType<Player>()!;
        player.SceneObject.GetComponentsInChildren(parts);
        player.Body!.Position = new Vector3(ArenaDesign.HalfSize - 8f, Car.RideHeight, 0f);
        player.OnStartGame();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>Angle of the stick from the wall's normal (0 = straight at it), in degrees.</summary>
    [Theory]
    [InlineData(20f)]
    [InlineData(45f)]
    [InlineData(70f)]
    public void AtAnAngleTheCarSlidesAlongTheWallWithNoCubeInside(float degrees)
    {
        Steer(degrees);
        var alongBefore = 0f;
        for (var step = 1; step <= 300; step++)
        {
            world.RunFrames(1);
            AssertOutsideTheWall(step);
            if (step % 60 == 0)
            {
                // Every second at the wall still gains ground along it: the car does not grind to a stop.
                var along = player.Transform.Position.Z;
                Assert.True(along - alongBefore > 2f, $"second {step / 60}: moved {along - alongBefore:0.00} along the wall");
                alongBefore = along;
            }
        }

        Assert.True(Reach() > ArenaDesign.HalfSize - 0.3f, "the car ended away from the wall");
        Assert.Equal(Car.RideHeight, player.Transform.Position.Y, 3);
    }

    [Fact]
    public void HeadOnTheCarStopsAtTheWallWithItsDrillOutside()
    {
        Steer(0f);
        for (var step = 1; step <= 180; step++)
        {
            world.RunFrames(1);
            AssertOutsideTheWall(step);
        }

        var rest = player.Transform.Position;
        world.RunFrames(60);
        AssertOutsideTheWall(240);
        Assert.True(Vector3.Distance(rest, player.Transform.Position) < 0.05f, "the car still creeps at the wall");

        // The drill's tip is what meets the wall.
        Assert.True(Reach() > ArenaDesign.HalfSize - 0.3f);
        Assert.StartsWith("Bit", FarthestPart().SceneObject.Name);
    }

    private void Steer(float degreesFromNormal)
    {
        var r = degreesFromNormal * MathF.PI / 180f;
        player.SteerTowards(new Vector2(MathF.Cos(r), MathF.Sin(r)));
    }

    private void AssertOutsideTheWall(int step)
    {
        var reach = Reach();
        Assert.True(reach <= ArenaDesign.HalfSize + Slop, $"step {step}: {FarthestPart().SceneObject.Name} is {reach - ArenaDesign.HalfSize:0.000} inside the wall");
    }

    /// <summary>How far east the car's drawn cubes and wheels reach.</summary>
    private float Reach() => parts.Max(EastEdge);

    private MeshRenderer FarthestPart() => parts.MaxBy(EastEdge)!;

    /// <summary>The east edge of a part's box (a unit cube mesh scaled and turned), or of a wheel's ball.</summary>
    private static float EastEdge(MeshRenderer part)
    {
        if (!part.SceneObject.ActiveInHierarchy)
        {
            return float.MinValue;
        }

        var m = part.LocalToWorld;
        if (part.SceneObject.Tag == GameTags.Wheel)
        {
            return m.Translation.X + (part.Transform.LossyScale.X * 0.5f);
        }

        // Half the box's extent along x: the absolute x components of its three half axes.
        return m.Translation.X + (0.5f * (MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31)));
    }
}
