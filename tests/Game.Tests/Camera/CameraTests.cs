using System.Numerics;
using BlockArena.CameraRig;
using BlockArena.Cars;
using BlockArena.Input;
using Engine;
using Engine.Rendering;
using Game.Tests.Support;

namespace Game.Tests.Camera;

public sealed class CameraTests
{
    private readonly World world = TestWorld.Create();

    [Theory]
    [InlineData(1080, 2340, 0)]
    [InlineData(1080, 2160, 1)]
    [InlineData(1080, 2040, 2)]
    [InlineData(1080, 1920, 3)]
    [InlineData(1920, 1080, 3)]
    public void TheAspectPicksItsBand(int width, int height, int band) =>
        Assert.Equal(band, CameraFix.BandOf(width, height));

    [Theory]
    [InlineData(CameraFix.CameraType.Perspective, true, 41f, 60f)]
    [InlineData(CameraFix.CameraType.Orthographic, true, 60f, 41f)]
    [InlineData(CameraFix.CameraType.Perspective, false, 60f, 60f)]
    public void TheFitSetsOnlyTheChosenPropertyAndOnlyWhenSwitchedOn(CameraFix.CameraType type, bool doStuff, float fov, float size)
    {
        world.Screen.Width = 1080;
        world.Screen.Height = 2340;
        var stage = new Staging(world);
        var camera = stage.Add<Engine.Rendering.Camera>("camera");
        camera.FieldOfView = 60f;
        camera.OrthographicSize = 60f;
        var fix = camera.SceneObject.AddComponent<CameraFix>();
        (fix.doStuff, fix.cameraType) = (doStuff, type);
        stage.Go();
        Assert.Equal((fov, size), (camera.FieldOfView, camera.OrthographicSize));
    }

    [Theory]
    [InlineData(400, 900)]
    [InlineData(300, 900)]
    [InlineData(1080, 2340)]
    [InlineData(500, 980)]
    [InlineData(960, 540)]
    public void NoWindowSeesLessOfTheFieldFromSideToSideThanThePortraitDefault(int width, int height)
    {
        float HalfWidth(int w, int h)
        {
            var fit = TestWorld.Create();
            fit.Screen.Width = w;
            fit.Screen.Height = h;
            var stage = new Staging(fit);
            var camera = stage.Add<Engine.Rendering.Camera>("camera");
            var fix = camera.SceneObject.AddComponent<CameraFix>();
            (fix.doStuff, fix.cameraType) = (true, CameraFix.CameraType.Perspective);
            (fix.viewFor9x18, fix.viewFor9x175, fix.viewFor9x165, fix.viewFor9x16) = (BlockArena.Content.CameraDesign.ViewFor9x18,
                BlockArena.Content.CameraDesign.ViewFor9x175, BlockArena.Content.CameraDesign.ViewFor9x165, BlockArena.Content.CameraDesign.ViewFor9x16);
            stage.Go();
            return MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * w / h;
        }

        Assert.True(HalfWidth(width, height) >= HalfWidth(540, 960) - 1e-4f, $"{width} x {height} sees less across than 540 x 960");
    }

    [Fact]
    public void AResizedWindowIsFittedAgain()
    {
        world.Screen.Width = 540;
        world.Screen.Height = 960;
        var stage = new Staging(world);
        var camera = stage.Add<Engine.Rendering.Camera>("camera");
        var fix = camera.SceneObject.AddComponent<CameraFix>();
        (fix.doStuff, fix.cameraType) = (true, CameraFix.CameraType.Perspective);
        stage.Go();
        Assert.Equal(fix.viewFor9x16, camera.FieldOfView);

        world.Screen.Width = 400;
        world.Screen.Height = 900;
        world.RunFrames(1);
        Assert.True(camera.FieldOfView >= fix.viewFor9x18, "the tall window's band angle at least");
        Assert.True(MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * 400f / 900f >= (MathF.Tan(fix.viewFor9x16 * MathF.PI / 360f) * 540f / 960f) - 1e-4f);
    }

    [Fact]
    public void TheCameraFollowsBacksAwayWithTheScoreAndNeverSinksBelowItsDesignedHeight()
    {
        var (player, move) = Rig();
        var designed = move.offset;
        player.Score = 5;
        Assert.Equal(designed + (move.Direction * 0.5f), move.offset);

        player.Transform.Position = new Vector3(10f, 0f, 0f);
        world.RunFrames(120);
        var followed = move.Transform.Position - move.offset;
        Assert.InRange(followed.X, 8f, 10f);

        player.Score = -20;
        Assert.True(move.offset.Y < designed.Y);
        world.RunFrames(2);
        Assert.Equal(designed, move.offset);
    }

    [Fact]
    public void TheCameraStopsWhenThePlayersCarIsGone()
    {
        var (player, move) = Rig();
        world.Destroy(player.SceneObject);
        world.RunFrames(1);
        var at = move.Transform.Position;
        world.RunFrames(30);
        Assert.Equal(at, move.Transform.Position);
        Assert.Equal(0, world.Routines.RunningCount);
    }

    private (Player Player, CameraMove Move) Rig()
    {
        var stage = new Staging(world);
        var player = stage.Add<Player>("player");
        var move = stage.Add<CameraMove>("camera");
        move.Transform.Position = new Vector3(0f, 20f, -12f);
        move.offset = new Vector3(0f, 20f, -12f);
        move.speed = 2f;
        move.playerTransform = player.Transform;
        stage.Go();
        world.RunFrames(1);
        return (player, move);
    }
}
