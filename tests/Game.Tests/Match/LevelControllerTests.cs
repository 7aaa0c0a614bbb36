using BlockArena.Match;
using Engine;
using Engine.UI;
using Game.Tests.Support;

namespace Game.Tests.Match;

public class LevelControllerTests
{
    private readonly string prefsPath = TestWorld.TempFile("prefs.json");

    [Theory]
    [InlineData(null, 1)]
    [InlineData(7, 7)]
    [InlineData(-3, -3)]
    [InlineData(0, 1)]
    public void StoredLevelIsNormalisedWrittenBackAndShown(int? stored, int expected)
    {
        if (stored is { } value)
        {
            new Preferences(prefsPath, new Log()).SetInt("Level", value);
        }

        var (controller, text, world) = StartScene();
        Assert.Equal(expected, controller.CurrentLevel);
        Assert.Equal(expected.ToString(), text.Text);
        Assert.Equal(expected, new Preferences(prefsPath, world.Log).GetInt("Level", int.MinValue));
    }

    [Fact]
    public void AReloadShowsTheSameNumberAgain()
    {
        var (_, _, world) = StartScene();
        world.Scenes.LoadSceneNow(0);
        var text = world.FindObjectOfType<MyGUI>()!.levelText!;
        Assert.Equal("1", text.Text);
    }

    [Fact]
    public void WithoutAHudOrAStoreTheLevelStillWorks()
    {
        var world = TestWorld.Create();
        var controller = world.CreateObject("level").AddComponent<LevelController>();
        Assert.Equal(1, controller.CurrentLevel);
        Assert.Single(world.Log.Captured, e => e.Level == LogLevel.Warning);
        controller.CurrentLevel = 5;
        Assert.Single(world.Log.Captured, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void LevelChangedWithoutLevelTextDoesNothing()
    {
        var world = TestWorld.Create();
        var gui = world.CreateObject("gui").AddComponent<MyGUI>();
        gui.OnLevelChanged(4);
        Assert.Null(gui.levelText);
    }

    private (LevelController Controller, Label Text, World World) StartScene()
    {
        var world = new World();
        world.Log.WriteToConsole = false;
        world.Log.StartCapture();
        world.SetService(new Preferences(prefsPath, world.Log));
        world.Scenes.Register("Main", w =>
        {
            var stage = new Staging(w);
            var gui = stage.Add<MyGUI>("gui");
            gui.levelText = stage.Add<Label>("level text");
            stage.Add<LevelController>("level").myGui = gui;
            stage.Go();
        });
        world.Scenes.LoadSceneNow("Main");
        return (world.FindObjectOfType<LevelController>()!, world.FindObjectOfType<MyGUI>()!.levelText!, world);
    }
}
