using System.Globalization;
using Engine;

namespace BlockArena.Settings;

/// <summary>
/// The player's settings: volumes, mute, fullscreen, names above the cars, difficulty, pausing when the window
/// loses focus, vertical sync. One per world (it outlives scene loads); read from the preferences when first
/// asked for, and written back there each time the player changes one. A stored value of the wrong kind or out of
/// range falls back to its default. <see cref="Changed"/> tells the listeners (the mixer, the window, the bots).
/// </summary>
public sealed class GameSettings
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string MutedKey = "Muted";

    /// <summary>The window's own key for its fullscreen choice, shared so both agree.</summary>
    public const string FullscreenKey = "WindowFullscreen";
    public const string ShowNamesKey = "ShowNames";
    public const string DifficultyKey = "Difficulty";
    public const string PauseOnFocusLossKey = "PauseOnFocusLoss";
    public const string VSyncKey = "VSync";

    // The mixer's designed starting volumes.
    public const float DefaultMasterVolume = 1f;
    public const float DefaultMusicVolume = 0.6f;
    public const float DefaultEffectsVolume = 1f;

    private readonly Preferences? preferences;

    public GameSettings(Preferences? preferences)
    {
        this.preferences = preferences;
        if (preferences is null)
        {
            return;
        }

        MasterVolume = ReadVolume(MasterVolumeKey, DefaultMasterVolume);
        MusicVolume = ReadVolume(MusicVolumeKey, DefaultMusicVolume);
        EffectsVolume = ReadVolume(EffectsVolumeKey, DefaultEffectsVolume);
        Muted = ReadSwitch(MutedKey, false);
        Fullscreen = ReadSwitch(FullscreenKey, false);
        ShowNames = ReadSwitch(ShowNamesKey, true);
        Difficulty = ReadDifficulty();
        PauseOnFocusLoss = ReadSwitch(PauseOnFocusLossKey, true);
        VSync = ReadSwitch(VSyncKey, true);
    }

    /// <summary>Raised after any value changed, by the player or for the run.</summary>
    public event Action? Changed;

    /// <summary>Loudness of everything, 0 to 1.</summary>
    public float MasterVolume { get; private set; } = DefaultMasterVolume;

    public float MusicVolume { get; private set; } = DefaultMusicVolume;

    public float EffectsVolume { get; private set; } = DefaultEffectsVolume;

    /// <summary>Silences everything without losing the volumes (the M key).</summary>
    public bool Muted { get; private set; }

    public bool Fullscreen { get; private set; }

    /// <summary>Whether the nicknames show above the cars.</summary>
    public bool ShowNames { get; private set; } = true;

    public Difficulty Difficulty { get; private set; } = Difficulty.Normal;

    /// <summary>A running match pauses when the window loses the focus.</summary>
    public bool PauseOnFocusLoss { get; private set; } = true;

    public bool VSync { get; private set; } = true;

    /// <summary>The world's settings, read from its preferences (defaults without them) on first use.</summary>
    public static GameSettings Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Service(static w => new GameSettings(w.GetService<Preferences>()));
    }

    /// <summary>Master, music or effects volume scaled by mute: what the mixer should play at.</summary>
    public float Audible(float volume) => Muted ? 0f : MasterVolume * volume;

    public void SetMasterVolume(float value) => Store(MasterVolumeKey, MasterVolume = Volume(value));

    public void SetMusicVolume(float value) => Store(MusicVolumeKey, MusicVolume = Volume(value));

    public void SetEffectsVolume(float value) => Store(EffectsVolumeKey, EffectsVolume = Volume(value));

    public void SetMuted(bool value) => Store(MutedKey, Muted = value);

    public void SetFullscreen(bool value) => Store(FullscreenKey, Fullscreen = value);

    public void SetShowNames(bool value) => Store(ShowNamesKey, ShowNames = value);

    public void SetPauseOnFocusLoss(bool value) => Store(PauseOnFocusLossKey, PauseOnFocusLoss = value);

    public void SetVSync(bool value) => Store(VSyncKey, VSync = value);

    public void SetDifficulty(Difficulty value)
    {
        Difficulty = Enum.IsDefined(value) ? value : Difficulty.Normal;
        preferences?.SetString(DifficultyKey, Difficulty.ToString());
        Changed?.Invoke();
    }

    /// <summary>
    /// Values given for this run only (from the command line): they replace the stored ones in memory, but the
    /// preferences keep what the player chose.
    /// </summary>
    public void UseForRun(float masterVolume, float musicVolume, float effectsVolume, bool muted, bool showNames,
        Difficulty difficulty, bool pauseOnFocusLoss, bool vSync)
    {
        MasterVolume = Volume(masterVolume);
        MusicVolume = Volume(musicVolume);
        EffectsVolume = Volume(effectsVolume);
        Muted = muted;
        ShowNames = showNames;
        Difficulty = Enum.IsDefined(difficulty) ? difficulty : Difficulty.Normal;
        PauseOnFocusLoss = pauseOnFocusLoss;
        VSync = vSync;
        Changed?.Invoke();
    }

    /// <summary>The window went fullscreen or back (F11): keep the shown value in step, the window stores it.</summary>
    public void NoteFullscreen(bool value)
    {
        if (Fullscreen != value)
        {
            Fullscreen = value;
            Changed?.Invoke();
        }
    }

    /// <summary>A volume as shown on the panel: "80%".</summary>
    public static string Percent(float volume) =>
        string.Format(CultureInfo.InvariantCulture, "{0}%", (int)MathF.Round(volume * 100f, MidpointRounding.AwayFromZero));

    private static float Volume(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;

    private void Store(string key, float value)
    {
        preferences?.SetFloat(key, value);
        Changed?.Invoke();
    }

    private void Store(string key, bool value)
    {
        preferences?.SetInt(key, value ? 1 : 0);
        Changed?.Invoke();
    }

    private float ReadVolume(string key, float fallback)
    {
        var value = preferences!.GetFloat(key, float.NaN);
        var whole = preferences.GetInt(key, -1);
        if (float.IsNaN(value) && whole is 0 or 1)
        {
            value = whole; // a hand-edited file may hold 0 or 1 as a whole number
        }

        return float.IsFinite(value) && value is >= 0f and <= 1f ? value : fallback;
    }

    private bool ReadSwitch(string key, bool fallback) =>
        preferences!.GetInt(key, -1) switch
        {
            0 => false,
            1 => true,
            _ => fallback,
        };

    private Difficulty ReadDifficulty() =>
        Enum.TryParse<Difficulty>(preferences!.GetString(DifficultyKey), ignoreCase: true, out var d)
        && Enum.IsDefined(d) && !int.TryParse(preferences.GetString(DifficultyKey), out _)
            ? d
            : Difficulty.Normal;
}
