using System.Numerics;
using Engine;

namespace BlockArena.Content;

/// <summary>The HUD's designer values: reference size, colours, fonts and texts of every panel.</summary>
internal static class HudDesign
{
    public static readonly Vector2 ReferenceResolution = new(540f, 960f);

    /// <summary>
    /// The HUD never scales below this: the smallest text (21 units) stays at least 12 px, as at 360 x 640.
    /// The layout keeps every panel inside a 640-unit-tall canvas, so windows down to 400 px tall still fit.
    /// </summary>
    public const float MinimumScale = 0.6f;

    public const string Title = "BlockArena";
    public const string Tagline = "Collect blocks. Drill the others.";
    public const string LevelCaption = "LEVEL";
    public const string PlayCaption = "Play";
    public const string RestartCaption = "Restart";
    public const string Hint = "Drag to steer  -  or the arrows / WASD / a gamepad";
    public const string GameOverHeading = "Game over";
    public const string TimeOutHeading = "Time is up";
    public const string WinHeading = "You win!";
    public const string PauseHeading = "Paused";
    public const string PauseHint = "Esc, P or Start to go on";
    public const string PauseCaption = "II";
    public const string ResumeCaption = "Resume";
    public const string QuitCaption = "Quit";
    public const string SettingsCaption = "Settings";
    public const string SettingsHeading = "Settings";
    public const string BackCaption = "Back";
    public const string PlacePlaceholder = "Your place is ...";
    /// <summary>What a podium row shows until the ranking has three cars to report.</summary>
    public static readonly string[] PodiumPlaceholders = ["1st", "2nd", "3rd"];

    public const string PlayButtonName = "PlayButton";
    public const string RestartButtonName = "RestartButton";
    public const string PauseButtonName = "PauseButton";
    public const string PausePanelName = "PausePanel";
    public const string ResumeButtonName = "ResumeButton";
    public const string QuitButtonName = "QuitButton";
    public const string SettingsButtonName = "SettingsButton";
    public const string SettingsPanelName = "SettingsPanel";
    public const string SettingsBackButtonName = "SettingsBackButton";

    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Overlay = new(0.04f, 0.06f, 0.12f, 0.74f);
    public static readonly Color Card = new(0.10f, 0.13f, 0.22f, 0.94f);

    /// <summary>End panels' cards are opaque: a later ending's card, drawn over an earlier one, hides it whole.</summary>
    public static readonly Color EndCard = new(0.10f, 0.13f, 0.22f, 1f);
    public static readonly Color Muted = new(0.74f, 0.80f, 0.92f);
    public static readonly Color Accent = new(1f, 0.74f, 0.20f);
    public static readonly Color AccentText = new(0.14f, 0.10f, 0.04f);
    public static readonly Color RestartFill = new(0.26f, 0.58f, 0.96f);
    public static readonly Color QuitFill = new(0.30f, 0.34f, 0.46f);
    public static readonly Color TimerPill = new(0.06f, 0.08f, 0.15f, 0.80f);
    /// <summary>Opaque, so the lettering on it keeps its contrast whatever drives by underneath.</summary>
    public static readonly Color PodiumRow = new(0.08f, 0.10f, 0.18f, 1f);
    public static readonly Color LoseColor = new(1f, 0.42f, 0.38f);
    public static readonly Color WinColor = new(1f, 0.82f, 0.26f);
    public static readonly Color FirstPlaceColor = new(1f, 0.82f, 0.26f);

    public const float TitleSize = 66f;
    public const float HeadingSize = 52f;
    public const float BodySize = 30f;
    public const float SmallSize = 21f;
    public const float TimerSize = 40f;
    public const float PodiumSize = 22f;
    public const float SettingsHeadingSize = 40f;
    public const float SettingsRowSize = 22f;

    /// <summary>Names above the cars: small enough not to hide the cars, bold enough to read on the field.</summary>
    public const float NicknameSize = 19f;

    /// <summary>The names' canvas draws beneath the HUD's (order 0), so menus and panels cover them.</summary>
    public const int NicknameCanvasOrder = -1;
}
