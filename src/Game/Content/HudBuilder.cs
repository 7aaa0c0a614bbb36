using System.Numerics;
using BlockArena.Input;
using BlockArena.Match;
using BlockArena.Settings;
using Engine;
using Engine.UI;

namespace BlockArena.Content;

/// <summary>
/// Builds the HUD: main menu, timer, podium, in-game restart button, the three end panels and the drag area
/// behind them, laid out for a portrait screen (a fitted canvas keeps it readable in landscape).
/// </summary>
internal static class HudBuilder
{
    /// <summary>Builds the HUD under <paramref name="root"/> (switched off while the scene is made) and wires its buttons.</summary>
    public static MyGUI Build(World world, SceneObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = HudDesign.ReferenceResolution;
        canvas.ScaleMode = CanvasScaleMode.Fit;
        canvas.MinimumScale = HudDesign.MinimumScale;
        var gui = root.AddComponent<MyGUI>();
        var settings = root.AddComponent<SettingsController>();
        settings.TakeStored(GameSettings.Of(world));
        settings.myGui = gui;
        UiNavigation.Install(world);
        var t = root.Transform;

        var drag = UiKit.Stretched(world, "DragArea", t);
        UiKit.Box(drag, Color.Clear, raycastTarget: true);
        drag.SceneObject.AddComponent<DragHandler>();

        gui.timeText = BuildTimer(world, t);
        gui.rankingPanel = BuildPodium(world, t, gui);
        gui.restartPanel = BuildInGameRestart(world, t, gui);
        (gui.mainMenuPanel, var careerText) = BuildMainMenu(world, t, gui, settings);

        var summary = root.AddComponent<MatchSummary>();
        summary.myGui = gui;
        summary.careerText = careerText;
        (gui.gameOverPanel, gui.gameOverPlaceText, summary.gameOverSummaryText) = BuildEndPanel(world, t, gui, "GameOverPanel", HudDesign.GameOverHeading, HudDesign.LoseColor, withPlace: true);
        (gui.timeOutPanel, gui.timeOutPlaceText, summary.timeOutSummaryText) = BuildEndPanel(world, t, gui, "TimeOutPanel", HudDesign.TimeOutHeading, HudDesign.White, withPlace: true);
        (gui.winPanel, _, summary.winSummaryText) = BuildEndPanel(world, t, gui, "WinPanel", HudDesign.WinHeading, HudDesign.WinColor, withPlace: false);
        gui.firstPlaceColor = HudDesign.FirstPlaceColor;
        gui.pausePanel = BuildPausePanel(world, t, gui, settings);
        gui.settingsPanel = SettingsPanelBuilder.Build(world, t, settings);
        return gui;
    }

    private static Label BuildTimer(World world, Transform parent)
    {
        var rect = UiKit.Rect(world, "TimeText", parent, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(150f, 62f));
        rect.Pivot = new Vector2(0.5f, 1f);
        UiKit.Box(rect, HudDesign.TimerPill, cornerRadius: 20f);
        return UiKit.Text(rect, "1:59", HudDesign.TimerSize, HudDesign.White, bold: true);
    }

    private static SceneObject BuildPodium(World world, Transform parent, MyGUI gui)
    {
        var panel = UiKit.Rect(world, "RankingPanel", parent, new Vector2(0f, 1f), new Vector2(14f, -96f), new Vector2(230f, 200f));
        panel.Pivot = new Vector2(0f, 1f);
        var rows = new Transform[3];
        for (var i = 0; i < 3; i++)
        {
            var row = UiKit.Rect(world, $"Rank{i + 1}", panel.Transform, new Vector2(0f, 1f), new Vector2(0f, -i * 50f), new Vector2(230f, 44f));
            row.Pivot = new Vector2(0f, 1f);
            UiKit.Box(row, HudDesign.PodiumRow, cornerRadius: 12f);
            var text = UiKit.Stretched(world, "Text", row.Transform, margin: 0f);
            text.SizeDelta = new Vector2(-24f, 0f);
            UiKit.Text(text, HudDesign.PodiumPlaceholders[i], HudDesign.PodiumSize, HudDesign.Muted, bold: true, TextAlignment.MiddleLeft);
            rows[i] = row.Transform;
        }

        (gui.firstRankParent, gui.secondRankParent, gui.thirdRankParent) = (rows[0], rows[1], rows[2]);

        // The player's own line under the podium, a little apart from it, hidden until the player drops off it.
        var own = UiKit.Rect(world, "PlayerPlace", panel.Transform, new Vector2(0f, 1f), new Vector2(0f, -3 * 50f - 6f), new Vector2(230f, 44f));
        own.Pivot = new Vector2(0f, 1f);
        gui.playerPlaceImage = UiKit.Box(own, HudDesign.PodiumRow, cornerRadius: 12f);
        var ownText = UiKit.Stretched(world, "Text", own.Transform, margin: 0f);
        ownText.SizeDelta = new Vector2(-24f, 0f);
        gui.playerPlaceText = UiKit.Text(ownText, string.Empty, HudDesign.PodiumSize, Color.Black, bold: true, TextAlignment.MiddleLeft);
        own.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    private static SceneObject BuildInGameRestart(World world, Transform parent, MyGUI gui)
    {
        var panel = UiKit.Rect(world, "RestartPanel", parent, new Vector2(1f, 1f), new Vector2(-14f, -22f), new Vector2(150f, 62f));
        panel.Pivot = new Vector2(1f, 1f);
        var button = UiKit.Button(world, HudDesign.RestartButtonName, panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(150f, 62f), HudDesign.RestartCaption, HudDesign.RestartFill, HudDesign.White, 26f);
        button.Clicked += gui.OnRestartButtonPressed;

        // The pause button sits in the free top-left corner, above the podium; it shows with the restart button.
        var pause = UiKit.Button(world, HudDesign.PauseButtonName, parent, new Vector2(0f, 1f), new Vector2(14f, -22f),
            new Vector2(62f, 62f), HudDesign.PauseCaption, HudDesign.TimerPill, HudDesign.White, 26f);
        pause.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 1f);
        gui.pauseButton = pause.SceneObject;
        pause.Clicked += gui.OnPauseButtonPressed;
        return panel.SceneObject;
    }

    private static SceneObject BuildPausePanel(World world, Transform parent, MyGUI gui, SettingsController settings)
    {
        var panel = UiKit.Stretched(world, HudDesign.PausePanelName, parent);
        UiKit.Box(panel, HudDesign.Overlay, raycastTarget: true);
        panel.SceneObject.AddComponent<PointerBlocker>(); // presses on the backdrop must not steer the frozen car
        var card = UiKit.Rect(world, "Card", panel.Transform, new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(440f, 480f));
        UiKit.Box(card, HudDesign.Card, cornerRadius: 28f);
        var c = card.Transform;
        UiKit.Text(UiKit.Rect(world, "Heading", c, new Vector2(0.5f, 0.87f), Vector2.Zero, new Vector2(420f, 70f)),
            HudDesign.PauseHeading, HudDesign.HeadingSize, HudDesign.White, bold: true);
        UiKit.Text(UiKit.Rect(world, "Hint", c, new Vector2(0.5f, 0.73f), Vector2.Zero, new Vector2(420f, 36f)),
            HudDesign.PauseHint, HudDesign.SmallSize, HudDesign.Muted);
        var resume = UiKit.Button(world, HudDesign.ResumeButtonName, c, new Vector2(0.5f, 0.54f), Vector2.Zero, new Vector2(260f, 84f),
            HudDesign.ResumeCaption, HudDesign.Accent, HudDesign.AccentText, 36f);
        resume.Clicked += gui.OnResumeButtonPressed;
        var settingsButton = UiKit.Button(world, HudDesign.SettingsButtonName, c, new Vector2(0.5f, 0.33f), Vector2.Zero, new Vector2(260f, 64f),
            HudDesign.SettingsCaption, HudDesign.RestartFill, HudDesign.White, 28f);
        settingsButton.Clicked += () => settings.Open(panel.SceneObject);
        var quit = UiKit.Button(world, HudDesign.QuitButtonName, c, new Vector2(0.5f, 0.15f), Vector2.Zero, new Vector2(260f, 64f),
            HudDesign.QuitCaption, HudDesign.QuitFill, HudDesign.White, 28f);
        quit.Clicked += gui.OnQuitButtonPressed;
        var focus = panel.SceneObject.AddComponent<FocusGroup>();
        focus.FirstFocus = resume;
        focus.Cancelled += gui.OnResumeButtonPressed;
        return panel.SceneObject;
    }

    private static (SceneObject Panel, Label Career) BuildMainMenu(World world, Transform parent, MyGUI gui, SettingsController settings)
    {
        var panel = UiKit.Stretched(world, "MainMenuPanel", parent);
        UiKit.Box(panel, HudDesign.Overlay);
        var p = panel.Transform;

        UiKit.Text(UiKit.Rect(world, "Title", p, new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(520f, 90f)),
            HudDesign.Title, HudDesign.TitleSize, HudDesign.White, bold: true);
        UiKit.Text(UiKit.Rect(world, "Tagline", p, new Vector2(0.5f, 0.715f), Vector2.Zero, new Vector2(520f, 40f)),
            HudDesign.Tagline, HudDesign.SmallSize, HudDesign.Muted);

        // The level card also holds the career line (best score, wins) under the number.
        var card = UiKit.Rect(world, "LevelCard", p, new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(260f, 160f));
        UiKit.Box(card, HudDesign.Card, cornerRadius: 22f);
        UiKit.Text(UiKit.Rect(world, "LevelCaption", card.Transform, new Vector2(0.5f, 0.83f), Vector2.Zero, new Vector2(240f, 30f)),
            HudDesign.LevelCaption, HudDesign.SmallSize, HudDesign.Muted, bold: true);
        gui.levelText = UiKit.Text(UiKit.Rect(world, "LevelText", card.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 70f)),
            "1", 60f, HudDesign.Accent, bold: true);
        var career = UiKit.Text(UiKit.Rect(world, "CareerText", card.Transform, new Vector2(0.5f, 0.16f), Vector2.Zero, new Vector2(240f, 30f)),
            string.Empty, HudDesign.SmallSize, HudDesign.White, bold: true);

        var play = UiKit.Button(world, HudDesign.PlayButtonName, p, new Vector2(0.5f, 0.37f), Vector2.Zero, new Vector2(280f, 96f),
            HudDesign.PlayCaption, HudDesign.Accent, HudDesign.AccentText, 44f);
        play.Clicked += gui.OnPlayButtonPressed;
        var settingsButton = UiKit.Button(world, HudDesign.SettingsButtonName, p, new Vector2(0.5f, 0.26f), Vector2.Zero, new Vector2(220f, 64f),
            HudDesign.SettingsCaption, HudDesign.RestartFill, HudDesign.White, 28f);
        settingsButton.Clicked += () => settings.Open(panel.SceneObject);
        var quit = UiKit.Button(world, HudDesign.QuitButtonName, p, new Vector2(0.5f, 0.18f), Vector2.Zero, new Vector2(220f, 64f),
            HudDesign.QuitCaption, HudDesign.QuitFill, HudDesign.White, 28f);
        quit.Clicked += gui.OnQuitButtonPressed;
        panel.SceneObject.AddComponent<FocusGroup>().FirstFocus = play;

        UiKit.Text(UiKit.Rect(world, "Hint", p, new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(520f, 40f)),
            HudDesign.Hint, HudDesign.SmallSize, HudDesign.Muted);
        return (panel.SceneObject, career);
    }

    private static (SceneObject Panel, Label? Place, Label Summary) BuildEndPanel(World world, Transform parent, MyGUI gui, string name,
        string heading, Color headingColor, bool withPlace)
    {
        var panel = UiKit.Stretched(world, name, parent);
        UiKit.Box(panel, HudDesign.Overlay);
        var card = UiKit.Rect(world, "Card", panel.Transform, new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(440f, 460f));
        UiKit.Box(card, HudDesign.EndCard, cornerRadius: 28f);
        var c = card.Transform;
        UiKit.Text(UiKit.Rect(world, "Heading", c, new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(420f, 70f)),
            heading, HudDesign.HeadingSize, headingColor, bold: true);

        Label? place = null;
        if (withPlace)
        {
            place = UiKit.Text(UiKit.Rect(world, "PlaceText", c, new Vector2(0.5f, 0.70f), Vector2.Zero, new Vector2(420f, 50f)),
                HudDesign.PlacePlaceholder, HudDesign.BodySize, HudDesign.White, bold: true);
        }

        // How the match went, three short lines under the panel's own text (closer to the heading without a place line).
        var summary = UiKit.Text(UiKit.Rect(world, "SummaryText", c, new Vector2(0.5f, withPlace ? 0.45f : 0.56f), Vector2.Zero, new Vector2(420f, 110f)),
            string.Empty, HudDesign.SmallSize, HudDesign.Muted, bold: true);

        var restart = UiKit.Button(world, HudDesign.RestartButtonName, c, new Vector2(0.5f, 0.14f), Vector2.Zero, new Vector2(260f, 84f),
            HudDesign.RestartCaption, HudDesign.RestartFill, HudDesign.White, 36f);
        restart.Clicked += gui.OnRestartButtonPressed;
        panel.SceneObject.AddComponent<FocusGroup>().FirstFocus = restart;
        return (panel.SceneObject, place, summary);
    }
}
