using System.Numerics;
using BlockArena.Settings;
using Engine;
using Engine.UI;

namespace BlockArena.Content;

/// <summary>
/// Builds the settings panel: a card of rows (a name on the left, its value and buttons on the right) and Back,
/// walkable with the keyboard and pad from top to bottom. It fits the 640-unit-tall canvas of a small window.
/// </summary>
internal static class SettingsPanelBuilder
{
    private const float RowPitch = 52f;
    private const float FirstRowY = -96f;
    private static readonly Vector2 ValueButton = new(156f, 42f);
    private static readonly Vector2 StepButton = new(48f, 42f);

    public static SceneObject Build(World world, Transform parent, SettingsController settings)
    {
        var panel = UiKit.Stretched(world, HudDesign.SettingsPanelName, parent);
        UiKit.Box(panel, HudDesign.Overlay, raycastTarget: true);
        panel.SceneObject.AddComponent<PointerBlocker>(); // presses on the backdrop must not steer
        var card = UiKit.Rect(world, "Card", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480f, 620f));
        UiKit.Box(card, HudDesign.Card, cornerRadius: 28f);
        var c = card.Transform;
        UiKit.Text(UiKit.Rect(world, "Heading", c, new Vector2(0.5f, 1f), new Vector2(0f, -46f), new Vector2(440f, 60f)),
            HudDesign.SettingsHeading, HudDesign.SettingsHeadingSize, HudDesign.White, bold: true);

        var row = 0;
        (settings.masterText, var masterDown) = VolumeRow(world, c, row++, "MasterVolume", "Master volume", settings.OnMasterDown, settings.OnMasterUp);
        (settings.musicText, _) = VolumeRow(world, c, row++, "MusicVolume", "Music", settings.OnMusicDown, settings.OnMusicUp);
        (settings.effectsText, _) = VolumeRow(world, c, row++, "EffectsVolume", "Effects", settings.OnEffectsDown, settings.OnEffectsUp);
        settings.mutedText = ValueRow(world, c, row++, "Muted", "Mute (M)", settings.OnMutedPressed);
        settings.fullscreenText = ValueRow(world, c, row++, "Fullscreen", "Fullscreen", settings.OnFullscreenPressed);
        settings.namesText = ValueRow(world, c, row++, "ShowNames", "Show names", settings.OnNamesPressed);
        settings.difficultyText = ValueRow(world, c, row++, "Difficulty", "Difficulty", settings.OnDifficultyPressed);
        settings.focusPauseText = ValueRow(world, c, row++, "PauseOnFocusLoss", "Pause when away", settings.OnFocusPausePressed);
        settings.vSyncText = ValueRow(world, c, row++, "VSync", "VSync", settings.OnVSyncPressed);

        var back = UiKit.Button(world, HudDesign.SettingsBackButtonName, c, new Vector2(0.5f, 0f), new Vector2(0f, 52f),
            new Vector2(220f, 64f), HudDesign.BackCaption, HudDesign.RestartFill, HudDesign.White, 28f);
        back.Clicked += settings.Close;

        var focus = panel.SceneObject.AddComponent<FocusGroup>();
        focus.FirstFocus = masterDown;
        focus.Cancelled += settings.Close;
        settings.panel = panel.SceneObject;
        return panel.SceneObject;
    }

    private static UiRect Row(World world, Transform card, int index, string name, string caption)
    {
        var row = UiKit.Rect(world, name + "Row", card, new Vector2(0.5f, 1f), new Vector2(0f, FirstRowY - (index * RowPitch)), new Vector2(440f, 46f));
        var text = UiKit.Rect(world, "Name", row.Transform, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(220f, 46f));
        UiKit.Text(text, caption, HudDesign.SettingsRowSize, HudDesign.White, bold: true, TextAlignment.MiddleLeft);
        return row;
    }

    /// <summary>A row whose value is the caption of one button; a press changes the value.</summary>
    private static Label ValueRow(World world, Transform card, int index, string name, string caption, Action pressed)
    {
        var row = Row(world, card, index, name, caption);
        var button = UiKit.Button(world, name + "Button", row.Transform, new Vector2(1f, 0.5f), new Vector2(-ValueButton.X / 2f, 0f),
            ValueButton, "", HudDesign.QuitFill, HudDesign.White, HudDesign.SettingsRowSize);
        button.Clicked += pressed;
        return button.GetComponentInChildren<Label>(includeInactive: true)!;
    }

    /// <summary>A volume row: - , the value, +.</summary>
    private static (Label Value, Button Down) VolumeRow(World world, Transform card, int index, string name, string caption,
        Action down, Action up)
    {
        var row = Row(world, card, index, name, caption);
        var r = row.Transform;
        var minus = UiKit.Button(world, name + "Down", r, new Vector2(1f, 0.5f), new Vector2(-ValueButton.X + (StepButton.X / 2f), 0f),
            StepButton, "-", HudDesign.QuitFill, HudDesign.White, 28f);
        minus.Clicked += down;
        var plus = UiKit.Button(world, name + "Up", r, new Vector2(1f, 0.5f), new Vector2(-StepButton.X / 2f, 0f),
            StepButton, "+", HudDesign.QuitFill, HudDesign.White, 28f);
        plus.Clicked += up;
        var value = UiKit.Text(UiKit.Rect(world, "Value", r, new Vector2(1f, 0.5f), new Vector2(-ValueButton.X / 2f, 0f), new Vector2(60f, 42f)),
            "", HudDesign.SettingsRowSize, HudDesign.Accent, bold: true);
        return (value, minus);
    }
}
