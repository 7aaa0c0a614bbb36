using BlockArena.Audio;
using BlockArena.Content;
using BlockArena.Match;
using BlockArena.Settings;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Tests.Support;

namespace Game.Tests.Audio;

public sealed class GameAudioTests
{
    [Fact]
    public void TheMatchSwitchesTheMusicTicksTheLastTenSecondsOnceEachAndTimesOutWithOneSound()
    {
        using var scene = new GameSceneWorld(0, ("GameController.time", "14"));
        var world = scene.World;
        var audio = world.FindObjectOfType<GameAudio>()!;
        var mixer = AudioMixer.Of(world);
        Assert.Equal(SoundNames.MenuMusic, audio.MusicPlaying);

        var play = world.FindObject(HudDesign.PlayButtonName)!.GetComponent<Button>()!;
        play.Click();
        world.RunFrames(1);
        Assert.Equal(SoundNames.MatchMusic, audio.MusicPlaying);
        Assert.Equal(1, Started(mixer, SoundNames.Click));

        world.RunFrames(60 * 2);
        Assert.Equal(0, Started(mixer, SoundNames.Tick)); // 13 s on the clock, 11 left
        world.RunFrames(60 * 12); // the clock runs out after 13 s; TimesUp then comes every frame

        Assert.Equal(10, Started(mixer, SoundNames.Tick));
        Assert.Equal(1, Started(mixer, SoundNames.TimeOut));
        Assert.Null(audio.MusicPlaying);
    }

    [Fact]
    public void ARestartStopsWhatTheOldSceneLoopedAndTheNewMenuPlaysItsOwn()
    {
        using var scene = new GameSceneWorld();
        var world = scene.World;
        world.RunFrames(60);
        world.FindObjectOfType<MyGUI>()!.OnPlayButtonPressed();
        world.RunFrames(30);
        var mixer = AudioMixer.Of(world);
        Assert.Equal(2, mixer.VoicesActive); // the menu's music fading out, the match's in

        world.FindObjectOfType<MyGUI>()!.OnRestartButtonPressed();
        world.RunFrames(3 * 60);

        Assert.Equal(SoundNames.MenuMusic, world.FindObjectOfType<GameAudio>()!.MusicPlaying);
        Assert.Equal(1, mixer.VoicesActive);
        Assert.Equal(2, Started(mixer, SoundNames.MenuMusic));
    }

    [Fact]
    public void ThePlayersSettingsReachTheMixerAtOnceAndWheneverTheyChangeAndARestartKeepsThem()
    {
        using var scene = new GameSceneWorld(0, ("SettingsController.musicVolume", "0.25"));
        var world = scene.World;
        var mixer = AudioMixer.Of(world);
        var settings = GameSettings.Of(world);
        Assert.Equal(0.25f, mixer.MusicVolume);
        Assert.Equal(settings.MasterVolume, mixer.MasterVolume);
        Assert.Equal(settings.EffectsVolume, mixer.EffectsVolume);

        settings.SetMuted(true);
        settings.SetEffectsVolume(0.3f);
        Assert.True(mixer.Muted);
        Assert.Equal(0.3f, mixer.EffectsVolume);

        world.FindObjectOfType<MyGUI>()!.OnRestartButtonPressed();
        world.RunFrames(2);
        settings.SetMuted(false);
        Assert.False(mixer.Muted);
        Assert.Equal(0.3f, mixer.EffectsVolume);
    }

    [Fact]
    public void EverySoundStartsAndEndsInSilenceAndEveryLoopRunsOnIntoItsStart()
    {
        foreach (var (name, samples, options) in SoundBank.Sounds)
        {
            var peak = samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 0.8f);
            var steps = samples.Zip(samples.Skip(1), (a, b) => MathF.Abs(b - a)).ToList();
            if (options.Loop)
            {
                // Round the seam the slope changes no more than it does around it: no click where the loop starts again.
                float Bend(int i) => samples[(i + 1) % samples.Length] - (2 * samples[i]) + samples[(i + samples.Length - 1) % samples.Length];
                var around = Enumerable.Range(samples.Length - 240, 480).Select(i => i % samples.Length).Where(i => i > 1 && i < samples.Length - 2).ToList();
                var usual = MathF.Sqrt(around.Average(i => Bend(i) * Bend(i)));
                Assert.True(MathF.Abs(Bend(0)) < 6 * usual && MathF.Abs(Bend(samples.Length - 1)) < 6 * usual, $"{name} clicks at its seam");
            }
            else
            {
                Assert.True(samples[0] == 0f && samples[^1] == 0f, $"{name} does not start and end at zero");
                Assert.True(MathF.Abs(samples[1]) < peak / 50 && MathF.Abs(samples[^2]) < peak / 50, $"{name} has a hard edge");
            }
        }
    }

    private static int Started(AudioMixer mixer, string name) => mixer.StartedCount(mixer.Find(name));
}
