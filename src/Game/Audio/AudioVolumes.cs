using Engine;
using Engine.Audio;
using Engine.Settings;

namespace BlockArena.Audio;

/// <summary>
/// The volume settings and where they come from. The mixer keeps them for the whole run (a restart does not
/// reset them); they are set once per world, when the first scene with sound starts: each from the preferences
/// when stored there ("MasterVolume", "MusicVolume", "EffectsVolume" as numbers 0..1, "Muted" as 0 or 1), else
/// from the scene's designer value (<c>GameAudio.masterVolume</c> ...). A value given from outside the run
/// (<c>--set GameAudio.musicVolume=0</c>, or a settings file) wins over the stored one. Whoever changes them
/// later (a settings panel, the mute key) sets the mixer and stores them with <see cref="Store"/>.
/// </summary>
public sealed class AudioVolumes
{
    public const string MasterKey = "MasterVolume";
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";
    public const string MutedKey = "Muted";

    private bool applied;

    public static AudioVolumes Of(World world) => world.Service(static _ => new AudioVolumes());

    /// <summary>Writes the mixer's current volumes to the preferences (when the world has a store).</summary>
    public static void Store(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetService<Preferences>() is not { } prefs)
        {
            return;
        }

        var mixer = AudioMixer.Of(world);
        prefs.SetFloat(MasterKey, mixer.MasterVolume);
        prefs.SetFloat(MusicKey, mixer.MusicVolume);
        prefs.SetFloat(EffectsKey, mixer.EffectsVolume);
        prefs.SetInt(MutedKey, mixer.Muted ? 1 : 0);
    }

    /// <summary>Sets the mixer's volumes the first time a scene with sound starts in this world; later calls do nothing.</summary>
    internal void ApplyOnce(World world, GameAudio designer)
    {
        if (applied)
        {
            return;
        }

        applied = true;
        var mixer = AudioMixer.Of(world);
        var prefs = world.GetService<Preferences>();
        var overrides = world.GetService<DesignerOverrides>();
        mixer.MasterVolume = Pick(MasterKey, nameof(GameAudio.masterVolume), designer.masterVolume);
        mixer.MusicVolume = Pick(MusicKey, nameof(GameAudio.musicVolume), designer.musicVolume);
        mixer.EffectsVolume = Pick(EffectsKey, nameof(GameAudio.effectsVolume), designer.effectsVolume);
        var mutedGiven = overrides?.Contains($"{nameof(GameAudio)}.{nameof(GameAudio.muted)}") == true;
        mixer.Muted = !mutedGiven && prefs is not null && prefs.HasKey(MutedKey) ? prefs.GetInt(MutedKey) != 0 : designer.muted;

        float Pick(string key, string field, float value)
        {
            var given = overrides?.Contains($"{nameof(GameAudio)}.{field}") == true;
            return !given && prefs is not null && prefs.HasKey(key) ? prefs.GetFloat(key, value) : value;
        }
    }
}
