using System.Numerics;
using BlockArena.Blocks;
using BlockArena.CameraRig;
using BlockArena.Cars;
using BlockArena.Content;
using BlockArena.Input;
using BlockArena.Match;
using BlockArena.Match.Analytics;
using Core;
using Engine;
using Engine.Physics;
using Engine.UI;
using Game.Tests.Support;

namespace Game.Tests.Content;

public sealed class GameSceneTests : IDisposable
{
    private readonly GameSceneWorld scene;
    private readonly World world;

    public GameSceneTests()
    {
        scene = new GameSceneWorld();
        world = scene.World;
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void TheGameSceneIsTheFirstSceneAndStartsInTheMenu()
    {
        Assert.Equal(GameScene.Name, world.Scenes.NameOf(0));
        var gui = world.FindObjectOfType<MyGUI>()!;
        Assert.True(gui.mainMenuPanel!.ActiveSelf);
        Assert.Equal(119f, gui.time);
        Assert.Equal(120f, world.FindObjectOfType<GameController>()!.time);
        Assert.NotNull(world.FindObject(HudDesign.PlayButtonName));
        Assert.Equal("1", gui.levelText!.Text);
    }

    [Fact]
    public void ThePlayersCarIsBuiltAsDesigned()
    {
        var player = world.FindObjectOfType<Player>()!;
        var car = player.SceneObject;
        Assert.Equal(("Car", 1f), (car.Tag, car.GetComponent<RigidBody>()!.Mass));
        Assert.Contains(car.GetComponents<BoxCollider>(), c => c.IsTrigger);
        Assert.Single(car.GetComponentsInChildren<MainBlock>(), m => m.Tag == "MainBlock");

        var blocks = car.GetComponentsInChildren<Block>();
        Assert.True(blocks.Count(b => b.Tag == "Block") >= 12);
        Assert.Equal(4, blocks.Count(b => b.Tag == "Wheel"));
        Assert.All(car.GetComponentsInChildren<BoxCollider>().Where(c => c.Tag is "Block" or "MainBlock"),
            c => Assert.Equal(Vector3.One, c.Size * c.Transform.LossyScale));

        var collect = car.GetComponent<CollectController>()!;
        Assert.All(new[] { collect.startBlocksParent, collect.extraBlocksParent, collect.startWheelsParent, collect.extraWheelsParent, collect.blockTemplate, collect.wheelTemplate },
            Assert.NotNull);

        // Twelve blocks and four wheels: the drill is on from the first score.
        Assert.Equal((16, 4), (player.Score, player.WheelsCount));
        Assert.All(player.BoerColliders, c => Assert.True(c.Enabled));
        var template = world.GetService<GameTemplates>()!.PlayerCar;
        Assert.All(template.boer!.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.False(c.Enabled));
    }

    [Fact]
    public void TheLayersKeepDrillsOnOtherCarsBodies()
    {
        var matrix = world.GetPhysics().LayerMatrix;
        var layers = world.Layers;
        var cars = layers.NameToLayer("Cars");
        var loose = layers.NameToLayer("LooseBlocks");
        var drills = layers.NameToLayer("Drills");
        var notUsable = layers.NameToLayer("NotUsable");
        Assert.All(new[] { cars, loose, drills, notUsable }, l => Assert.True(l > 0));
        Assert.True(matrix.Collides(drills, cars));
        Assert.False(matrix.Collides(drills, 0) || matrix.Collides(drills, loose) || matrix.Collides(drills, drills));
        Assert.Equal(1, matrix.MaskOf(notUsable));

        // The drill is a shape of its own car's body, which triggers never see.
        var player = world.FindObjectOfType<Player>()!;
        Assert.Same(player.Body, player.BoerColliders[0].AttachedRigidBody);
    }

    [Fact]
    public void TheFieldIsAThickStaticPlaneWithABorderAroundTheStartRadius()
    {
        var plane = world.FindObject("Plane")!;
        Assert.Equal("Plane", plane.Tag);
        Assert.Null(plane.GetComponent<BoxCollider>()!.AttachedRigidBody);
        Assert.Equal(0f, plane.Transform.Position.Y + (plane.Transform.LossyScale.Y / 2f), 4);
        Assert.True(plane.Transform.LossyScale.Y >= 5f);
        Assert.True(plane.Transform.LossyScale.X / 2f > ArenaDesign.StartRadius);
        Assert.Equal(4, world.FindObject("Border")!.Transform.ChildCount);
    }

    [Fact]
    public void TheCameraFollowsTheCarWithAPerspectiveFit()
    {
        var move = world.FindObjectOfType<CameraMove>()!;
        var fix = move.GetComponent<CameraFix>()!;
        Assert.Same(world.FindObjectOfType<Player>()!.Transform, move.playerTransform);
        Assert.True(move.offset.Y > 0f && move.offset.Z < 0f);
        Assert.Equal((true, CameraFix.CameraType.Perspective), (fix.doStuff, fix.cameraType));
        Assert.Equal(fix.viewFor9x16, move.GetComponent<Engine.Rendering.Camera>()!.FieldOfView);
    }

    [Fact]
    public void EveryRestartButtonRestartsAndLandscapeKeepsTheHudOnScreen()
    {
        var buttons = new List<Button>();
        world.FindObjectsOfType(buttons, includeInactive: true);
        Assert.Equal(4, buttons.Count(b => b.Name == HudDesign.RestartButtonName));

        world.Screen.Width = 960;
        world.Screen.Height = 540;
        var rects = new List<UiRect>();
        world.FindObjectsOfType(rects, includeInactive: true);
        foreach (var rect in rects.Where(r => r.GetComponent<Label>() is { Text.Length: > 0 }))
        {
            var r = rect.GetScreenRect();
            Assert.True(r.X >= 0f && r.Y >= 0f && r.X + r.Width <= 960.5f && r.Y + r.Height <= 540.5f, $"{rect.Name} leaves the screen");
        }
    }

    [Theory]
    [InlineData(App.WindowRunner.MinimumWidth, App.WindowRunner.MinimumHeight)]
    [InlineData(960, 540)]
    [InlineData(400, 900)]
    public void AtTheSmallestWindowAndOtherShapesTheMenusButtonsAndCardNeverOverlap(int width, int height)
    {
        world.Screen.Width = width;
        world.Screen.Height = height;
        var menu = world.FindObjectOfType<MyGUI>()!.mainMenuPanel!;
        var parts = menu.GetComponentsInChildren<Button>().Select(b => (b.Name, Rect: b.GetComponent<UiRect>()!.GetScreenRect())).ToList();
        parts.Add(("LevelCard", menu.Transform.Find("LevelCard")!.GetComponent<UiRect>()!.GetScreenRect()));
        Assert.True(parts.Count >= 3);
        for (var i = 0; i < parts.Count; i++)
        {
            var a = parts[i].Rect;
            Assert.True(a.X >= 0f && a.Y >= 0f && a.X + a.Width <= width + 0.5f && a.Y + a.Height <= height + 0.5f, $"{parts[i].Name} leaves the screen");
            for (var j = i + 1; j < parts.Count; j++)
            {
                var b = parts[j].Rect;
                Assert.False(a.X < b.X + b.Width && a.X + a.Width > b.X && a.Y < b.Y + b.Height && a.Y + a.Height > b.Y,
                    $"{parts[i].Name} and {parts[j].Name} overlap at {width} x {height}");
            }
        }
    }
}
