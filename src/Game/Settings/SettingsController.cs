using BlockArena.Content;
using BlockArena.Match;
using Engine;
using Engine.UI;

namespace BlockArena.Settings;

/// <summary>
/// The settings panel and what the settings do in the scene: it opens over the menu or the pause panel (which
/// it hides meanwhile and shows again on the way back), shows each value, changes it on a press, mutes on M,
/// pauses a running match when the window loses the focus, and hands the difficulty to the bots and the display
/// choices to the window. The public values are the run's settings: the scene fills them from the stored ones,
/// a value given on the command line replaces them, and they are the ones used (but not stored) for the run.
/// </summary>
public sealed class SettingsController : Behaviour
{
    /// <summary>How much one press of - or + changes a volume.</summary>
    public const float VolumeStep = 0.1f;

    [Range(0, 1)]
    public float masterVolume = GameSettings.DefaultMasterVolume;

    [Range(0, 1)]
    public float musicVolume = GameSettings.DefaultMusicVolume;

    [Range(0, 1)]
    public float effectsVolume = GameSettings.DefaultEffectsVolume;

    public bool muted;
    public bool showNames = true;
    public Difficulty difficulty = Difficulty.Normal;
    public bool pauseOnFocusLoss = true;
    public bool vSync = true;

    public SceneObject? panel;
    public MyGUI? myGui;

    /// <summary>The names above the cars, switched off while <see cref="GameSettings.ShowNames"/> is off.</summary>
    public SceneObject? nicknames;

    public Label? masterText;
    public Label? musicText;
    public Label? effectsText;
    public Label? mutedText;
    public Label? fullscreenText;
    public Label? namesText;
    public Label? difficultyText;
    public Label? focusPauseText;
    public Label? vSyncText;

    private GameSettings? settings;
    private SceneObject? returnTo;
    private bool hadFocus = true;
    private bool dirty = true;

    public bool IsShown => panel.Exists() && panel.ActiveSelf;

    private GameSettings Values => settings ??= GameSettings.Of(World);

    /// <summary>Fills the run's values from the stored settings (the scene does this before its objects start).</summary>
    public void TakeStored(GameSettings stored)
    {
        ArgumentNullException.ThrowIfNull(stored);
        masterVolume = stored.MasterVolume;
        musicVolume = stored.MusicVolume;
        effectsVolume = stored.EffectsVolume;
        muted = stored.Muted;
        showNames = stored.ShowNames;
        difficulty = stored.Difficulty;
        pauseOnFocusLoss = stored.PauseOnFocusLoss;
        vSync = stored.VSync;
    }

    /// <summary>Shows the panel in place of <paramref name="from"/> (the menu or the pause panel), hidden meanwhile.</summary>
    public void Open(SceneObject? from)
    {
        if (IsShown || !panel.Exists())
        {
            return;
        }

        returnTo = from.Exists() && from.ActiveSelf ? from : null;
        returnTo?.SetActive(false);
        panel.SetActive(true);
        dirty = true;
    }

    /// <summary>Back to where the panel was opened from (Back, Escape, the pad's B).</summary>
    public void Close()
    {
        if (!IsShown)
        {
            return;
        }

        panel!.SetActive(false);
        if (returnTo.Exists())
        {
            returnTo.SetActive(true);
        }

        returnTo = null;
    }

    public void OnMasterDown() => Values.SetMasterVolume(Step(Values.MasterVolume, -1));

    public void OnMasterUp() => Values.SetMasterVolume(Step(Values.MasterVolume, 1));

    public void OnMusicDown() => Values.SetMusicVolume(Step(Values.MusicVolume, -1));

    public void OnMusicUp() => Values.SetMusicVolume(Step(Values.MusicVolume, 1));

    public void OnEffectsDown() => Values.SetEffectsVolume(Step(Values.EffectsVolume, -1));

    public void OnEffectsUp() => Values.SetEffectsVolume(Step(Values.EffectsVolume, 1));

    public void OnMutedPressed() => Values.SetMuted(!Values.Muted);

    public void OnFullscreenPressed()
    {
        Values.SetFullscreen(!Values.Fullscreen);
        World.Screen.Fullscreen = Values.Fullscreen;
    }

    public void OnNamesPressed() => Values.SetShowNames(!Values.ShowNames);

    /// <summary>Easy, Normal, Hard, then Easy again.</summary>
    public void OnDifficultyPressed() => Values.SetDifficulty((Difficulty)(((int)Values.Difficulty + 1) % 3));

    public void OnFocusPausePressed() => Values.SetPauseOnFocusLoss(!Values.PauseOnFocusLoss);

    public void OnVSyncPressed() => Values.SetVSync(!Values.VSync);

    protected override void OnCreate()
    {
        SetPanel(false);
        Values.UseForRun(masterVolume, musicVolume, effectsVolume, muted, showNames, difficulty, pauseOnFocusLoss, vSync);
        World.Screen.Fullscreen = Values.Fullscreen;
        Values.Changed += OnSettingsChanged;
        ApplyToWorld();
    }

    protected override void OnStart()
    {
        ApplyNames();
    }

    protected override void OnDestroy()
    {
        // The settings outlive the scene; this panel does not.
        if (settings is not null)
        {
            settings.Changed -= OnSettingsChanged;
        }
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.M))
        {
            OnMutedPressed();
        }

        // The window went fullscreen or back on its own key, or opened in the state it remembered.
        Values.NoteFullscreen(World.Screen.Fullscreen);

        var focus = World.Screen.HasFocus;
        if (hadFocus && !focus && Values.PauseOnFocusLoss && myGui.Exists() && myGui.IsInGame && !myGui.IsPauseShown && !IsShown)
        {
            myGui.OnPauseButtonPressed();
        }

        hadFocus = focus;
        if (dirty && IsShown)
        {
            dirty = false;
            Refresh();
        }
    }

    private static float Step(float volume, int direction) =>
        MathF.Round((volume + (direction * VolumeStep)) * 10f, MidpointRounding.AwayFromZero) / 10f;

    private void OnSettingsChanged()
    {
        dirty = true;
        ApplyToWorld();
        ApplyNames();
    }

    private void ApplyToWorld()
    {
        World.Screen.VSync = Values.VSync;
        var bots = World.Service(static w => new BotDifficulty(GameTemplates.Of(w).BotCar));
        var tuning = DifficultyDesign.For(Values.Difficulty);
        if (bots.Current != tuning)
        {
            bots.Apply(World, tuning);
        }
    }

    private void ApplyNames()
    {
        if (nicknames.Exists() && nicknames.ActiveSelf != Values.ShowNames)
        {
            nicknames.SetActive(Values.ShowNames);
        }
    }

    private void Refresh()
    {
        var v = Values;
        SetText(masterText, GameSettings.Percent(v.MasterVolume));
        SetText(musicText, GameSettings.Percent(v.MusicVolume));
        SetText(effectsText, GameSettings.Percent(v.EffectsVolume));
        SetText(mutedText, OnOff(v.Muted));
        SetText(fullscreenText, OnOff(v.Fullscreen));
        SetText(namesText, OnOff(v.ShowNames));
        SetText(difficultyText, v.Difficulty.ToString());
        SetText(focusPauseText, OnOff(v.PauseOnFocusLoss));
        SetText(vSyncText, OnOff(v.VSync));
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    private static void SetText(Label? label, string text)
    {
        if (label.Exists() && label.Text != text)
        {
            label.Text = text;
        }
    }

    private void SetPanel(bool shown)
    {
        if (panel.Exists())
        {
            panel.SetActive(shown);
        }
    }
}
