using BlockArena.Cars;
using BlockArena.Settings;
using Engine;
using Engine.Physics;
using Game.Tests.Support;

namespace Game.Tests.Settings;

[Collection("ProcessWide")]
public class GameSettingsTests
{
    [Fact]
    public void SettingsChangedOnThePanelSurviveARestart()
    {
        string path;
        using (var game = new GameSceneWorld())
        {
            var panel = game.World.FindObjectOfType<SettingsController>(includeInactive: true)!;
            panel.OnMasterDown();
            panel.OnMusicUp();
            panel.OnEffectsDown();
            panel.OnMutedPressed();
            panel.OnFullscreenPressed();
            panel.OnNamesPressed();
            panel.OnDifficultyPressed(); // Normal to Hard
            panel.OnFocusPausePressed();
            panel.OnVSyncPressed();
            path = game.World.GetService<Preferences>()!.Path;

            // The mixer plays at the panel's values; M mutes and unmutes it.
            var mixer = game.World.GetService<Engine.Audio.AudioMixer>()!;
            Assert.Equal((0.9f, 0.7f, 0.9f, true), (mixer.MasterVolume, mixer.MusicVolume, mixer.EffectsVolume, mixer.Muted));
            game.World.Input.QueueKey(Key.M, true);
            game.World.RunFrames(1);
            game.World.Input.QueueKey(Key.M, false);
            game.World.RunFrames(1);
            Assert.False(mixer.Muted);
            panel.OnMutedPressed();
        }

        var again = new GameSettings(new Preferences(path, new Log { WriteToConsole = false }));
        Assert.Equal((0.9f, 0.7f, 0.9f), (again.MasterVolume, again.MusicVolume, again.EffectsVolume));
        Assert.Equal((true, true, false, Difficulty.Hard, false, false),
            (again.Muted, again.Fullscreen, again.ShowNames, again.Difficulty, again.PauseOnFocusLoss, again.VSync));
    }

    [Theory]
    [InlineData("MasterVolume", """{ "text": "loud" }""")]
    [InlineData("MasterVolume", """{ "float": 7.5 }""")]
    [InlineData("MusicVolume", """{ "float": "NaN" }""")]
    [InlineData("EffectsVolume", """{ "float": -0.1 }""")]
    [InlineData("Muted", """{ "int": 5 }""")]
    [InlineData("Fullscreen", """{ "text": "yes" }""")]
    [InlineData("ShowNames", """{ "float": 1 }""")]
    [InlineData("Difficulty", """{ "text": "Insane" }""")]
    [InlineData("Difficulty", """{ "text": "2" }""")]
    [InlineData("Difficulty", """{ "int": 2 }""")]
    [InlineData("PauseOnFocusLoss", """{ "int": -1 }""")]
    [InlineData("VSync", """{ "text": "" }""")]
    public void ACorruptStoredValueFallsBackToItsDefault(string key, string stored)
    {
        var path = TestWorld.TempFile("prefs.json");
        File.WriteAllText(path, $$"""{ "{{key}}": {{stored}}, "Level": { "int": 4 } }""");
        var prefs = new Preferences(path, new Log { WriteToConsole = false });
        var settings = new GameSettings(prefs);

        var defaults = new GameSettings(null);
        Assert.Equal(Describe(defaults), Describe(settings));
        Assert.Equal(4, prefs.GetInt("Level")); // the rest of the file is read as before
    }

    [Fact]
    public void DifficultyMovesTheBotsFromTheirDesignedValuesAndBackExactly()
    {
        using var game = new GameSceneWorld();
        var panel = game.World.FindObjectOfType<SettingsController>(includeInactive: true)!;
        var normal = BotValues(game.World);

        panel.OnDifficultyPressed(); // Hard
        var hard = BotValues(game.World);
        panel.Open(null);
        game.World.RunFrames(1);
        Assert.Equal(("Hard", "100%", "On"), (panel.difficultyText!.Text, panel.masterText!.Text, panel.namesText!.Text));
        panel.Close();
        panel.OnDifficultyPressed(); // Easy
        var easy = BotValues(game.World);
        panel.OnDifficultyPressed(); // Normal again
        Assert.Equal(normal, BotValues(game.World));

        for (var i = 0; i < normal.Length; i++)
        {
            Assert.True(easy[i] < normal[i] && normal[i] < hard[i], $"value {i}: easy {easy[i]}, normal {normal[i]}, hard {hard[i]}");
        }
    }

    [Fact]
    public void ADifficultyGivenForTheRunWinsOverTheStoredOneAndIsNotStored()
    {
        using var game = new GameSceneWorld(0, ("SettingsController.difficulty", "Easy"));
        var settings = GameSettings.Of(game.World);
        Assert.Equal(Difficulty.Easy, settings.Difficulty);
        Assert.False(game.World.GetService<Preferences>()!.HasKey(GameSettings.DifficultyKey));
        Assert.True(BotValues(game.World)[0] < 9.5f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void LosingTheWindowsFocusPausesARunningMatchWhenTheSettingSaysSo(bool pauseOnFocusLoss, bool paused)
    {
        using var game = new GameSceneWorld(0, ("SettingsController.pauseOnFocusLoss", pauseOnFocusLoss ? "true" : "false"));
        var gui = game.World.FindObjectOfType<BlockArena.Match.MyGUI>()!;
        gui.OnPlayButtonPressed();
        game.World.RunFrames(10);
        game.World.Screen.HasFocus = false;
        game.World.RunFrames(2);
        Assert.Equal(paused, gui.IsPauseShown);
        Assert.Equal(paused ? 0f : 1f, game.World.Time.TimeScale);

        // Coming back does not resume by itself: the player does.
        game.World.Screen.HasFocus = true;
        game.World.RunFrames(2);
        Assert.Equal(paused, gui.IsPauseShown);
    }

    private static string Describe(GameSettings s) =>
        $"{s.MasterVolume} {s.MusicVolume} {s.EffectsVolume} {s.Muted} {s.Fullscreen} {s.ShowNames} {s.Difficulty} {s.PauseOnFocusLoss} {s.VSync}";

    /// <summary>Top speed, turning, chase time and the sight radius of every bot on the field.</summary>
    private static float[] BotValues(World world)
    {
        var bots = new List<Bot>();
        world.FindObjectsOfType(bots, includeInactive: true);
        Assert.NotEmpty(bots);
        var settings = bots[0].carSettings!;
        var values = new List<float> { settings.maxMagnitude, settings.moveSpeed, settings.rotationSpeed, settings.chaseTime.X, settings.chaseTime.Y };
        foreach (var bot in bots)
        {
            values.Add(bot.GetComponentInChildren<DetectArea>(includeInactive: true)!.GetComponent<SphereCollider>()!.Radius);
        }

        return [.. values];
    }
}
