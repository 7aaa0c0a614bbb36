using System.Globalization;
using BlockArena.Cars;
using Engine;
using Engine.UI;

namespace BlockArena.Match;

/// <summary>
/// The screen overlay: main menu, in-game podium of the top three, match timer, restart button, level number
/// and the three end panels. Turns Play and Restart into events for the match controller, counts the match
/// time down and reports, every frame once it is up, that it has run out.
/// </summary>
public sealed class MyGUI : Behaviour
{
    public Label? levelText;
    public Label? timeText;
    public SceneObject? mainMenuPanel;
    public SceneObject? restartPanel;
    public SceneObject? rankingPanel;
    public SceneObject? gameOverPanel;
    public Label? gameOverPlaceText;
    public SceneObject? timeOutPanel;
    public Label? timeOutPlaceText;
    public Color firstPlaceColor = new(1f, 0.84f, 0.2f);
    public SceneObject? winPanel;
    public Transform? firstRankParent;
    public Transform? secondRankParent;
    public Transform? thirdRankParent;

    /// <summary>Shown while the match is paused, over everything else; holds Resume and Quit.</summary>
    public SceneObject? pausePanel;

    /// <summary>The podium's fourth line, the player's own place, shown only when the player is off the podium.</summary>
    public Label? playerPlaceText;

    /// <summary>Background of <see cref="playerPlaceText"/>, in the player's colour.</summary>
    public Image? playerPlaceImage;

    /// <summary>The settings panel: while it is up, the pause keys wait (it goes back on Escape itself).</summary>
    public SceneObject? settingsPanel;

    /// <summary>The on-screen pause button; shown and hidden with the in-game restart button.</summary>
    public SceneObject? pauseButton;

    /// <summary>Put before a dead car's podium row (the UI fonts carry it: Latin-1).</summary>
    public const string DeadMark = "\u00d7";

    /// <summary>The remaining match time in seconds; the match controller sets it at scene start.</summary>
    [Range(0, 3600)]
    public float time = 120f;

    private List<Label?> scoreTexts = new();
    private List<Image?> scoreImages = new();
    private Label? firstRankText;
    private Label? secondRankText;
    private Label? thirdRankText;
    private Image? firstRankImage;
    private Image? secondRankImage;
    private Image? thirdRankImage;
    private Color startScoreColor;
    private bool canCount;

    // The timer text is rebuilt only when the shown whole second changes, not in every frame.
    private int shownSeconds = -1;
    private int shownTimeOutPlace = int.MinValue;
    // Room for a podium line, the player's line or the clock written as characters (Label.SetText): these change
    // with every score and every second, and a new string each time was most of what a quiet match allocated.
    private const int LineChars = 128;

    public event Action? PlayButtonPressed;

    public event Action? RestartButtonPressed;

    /// <summary>Raised in every frame once the counting timer is at or below zero.</summary>
    public event Action? TimesUp;

    /// <summary>Esc, P, the pad's Start or the pause button: the match controller pauses a running match, or resumes a paused one.</summary>
    public event Action? PauseToggled;

    public event Action? ResumeButtonPressed;

    /// <summary>An end panel has just come up (not raised again while it stays up).</summary>
    public event Action<SceneObject>? EndPanelShown;

    /// <summary>Quit from the menu or the pause panel: the program ends.</summary>
    public event Action? QuitButtonPressed;

    /// <summary>True while the pause panel is up.</summary>
    public bool IsPauseShown => pausePanel.Exists() && pausePanel.ActiveSelf;

    /// <summary>True while the in-game HUD is up: after Play and before any end panel.</summary>
    public bool IsInGame => canCount && restartPanel.Exists() && restartPanel.ActiveSelf;

    public bool CanCount => canCount;

    /// <summary>The three podium texts, first to third.</summary>
    public IReadOnlyList<Label?> ScoreTexts => scoreTexts;

    /// <summary>The three podium backgrounds, first to third.</summary>
    public IReadOnlyList<Image?> ScoreImages => scoreImages;

    public Color StartScoreColor => startScoreColor;

    /// <summary>"m:ss" of a remaining time: whole seconds to the nearest, a rounded 60 carried into the minutes, never below 0:00.</summary>
    public static string FormatTime(float seconds) => FormatWholeSeconds(WholeSeconds(seconds));

    public void OnPlayButtonPressed()
    {
        SetActive(mainMenuPanel, false);
        SetActive(rankingPanel, true);
        SetActive(restartPanel, true);
        SetActive(pauseButton, true);
        SetActive(timeText, true);
        canCount = true;
        PlayButtonPressed?.Invoke();
    }

    public void OnRestartButtonPressed() => RestartButtonPressed?.Invoke();

    public void OnPauseButtonPressed() => PauseToggled?.Invoke();

    public void OnResumeButtonPressed() => ResumeButtonPressed?.Invoke();

    public void OnQuitButtonPressed() => QuitButtonPressed?.Invoke();

    /// <summary>Shows or hides the pause panel; the in-game HUD stays underneath it.</summary>
    public void ShowPause(bool shown) => SetActive(pausePanel, shown);

    public void OnScoreChanged(IReadOnlyList<RankItem> rankItems)
    {
        if (rankItems is null || rankItems.Count <= 2)
        {
            return;
        }

        Span<char> line = stackalloc char[LineChars];
        for (var i = 0; i < 3 && i < scoreTexts.Count; i++)
        {
            var row = rankItems[i];
            var text = scoreTexts[i];
            var image = scoreImages[i];
            if (row.Nickname == Player.PlayerNickname && !row.IsDead)
            {
                // The player's colour as the plate, lightened where black lettering would not read on it.
                SetColor(image, ReadableColor.PlateFor(row.Color, Color.Black));
                SetColor(text, Color.Black);
            }
            else
            {
                // The car's colour as the lettering, lightened where it would not read on the plate; a dead car's
                // row is dimmed and marked, and the player's own dead row loses its highlight.
                SetColor(text, ReadableColor.On(row.IsDead ? ReadableColor.Dimmed(row.Color) : row.Color, startScoreColor));
                SetColor(image, startScoreColor);
            }

            if (text.Exists())
            {
                var writer = new LineWriter(line);
                if (row.IsDead)
                {
                    writer.Append(DeadMark + " ");
                }

                writer.Append(row.Score);
                writer.Append(" - ");
                writer.Append(row.Nickname);
                if (writer.TryGet(out var written))
                {
                    text.SetText(written);
                }
                else
                {
                    text.Text = row.IsDead
                        ? string.Create(CultureInfo.InvariantCulture, $"{DeadMark} {row.Score} - {row.Nickname}")
                        : string.Create(CultureInfo.InvariantCulture, $"{row.Score} - {row.Nickname}");
                }
            }
        }
    }

    /// <summary>Shows the player's own line ("7th  You  14") below the podium when the player is not in it.</summary>
    public void OnPlayerPlaceChanged(int place, RankItem? row)
    {
        var shown = place > 3 && row is not null;
        if (playerPlaceText.Exists())
        {
            var line = playerPlaceText.Transform.Parent?.SceneObject ?? playerPlaceText.SceneObject;
            if (line.ActiveSelf != shown)
            {
                line.SetActive(shown);
            }

            if (shown && row is { IsDead: false })
            {
                var writer = new LineWriter(stackalloc char[LineChars]);
                writer.Append(place);
                writer.Append(OrdinalSuffix(place));
                writer.Append("  You  ");
                writer.Append(row.Score);
                writer.TryGet(out var written);
                playerPlaceText.SetText(written);
                playerPlaceText.Color = Color.Black;
                SetColor(playerPlaceImage, ReadableColor.PlateFor(row.Color, Color.Black));
            }
            else if (shown && row is not null)
            {
                var plate = startScoreColor;
                playerPlaceText.Text = DeadMark + " " + PlayerPlaceLine(place, row.Score);
                playerPlaceText.Color = ReadableColor.On(ReadableColor.Dimmed(row.Color), plate);
                SetColor(playerPlaceImage, plate);
            }
        }
    }

    /// <summary>"7th  You  14": the ordinal place, the player, the score.</summary>
    public static string PlayerPlaceLine(int place, int score) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}  You  {2}", place, OrdinalSuffix(place), score);

    public void OnLevelChanged(int value)
    {
        if (levelText.Exists())
        {
            levelText.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnGameOver(int place)
    {
        HideInGame();
        ShowEndPanel(gameOverPanel);
        if (gameOverPlaceText.Exists())
        {
            gameOverPlaceText.Text = PlaceLine(place);
        }
    }

    public void OnTimesUp(int place)
    {
        HideInGame();
        ShowEndPanel(timeOutPanel);
        if (timeOutPlaceText.Exists())
        {
            // Raised again every frame after a time-out: keep the text as it is when the place did not change.
            if (place != shownTimeOutPlace)
            {
                shownTimeOutPlace = place;
                timeOutPlaceText.Text = PlaceLine(place);
            }

            if (place == 1)
            {
                timeOutPlaceText.Color = firstPlaceColor;
            }
        }
    }

    public void OnWin()
    {
        HideInGame();
        ShowEndPanel(winPanel);
    }

    /// <summary>The end panels that are up, oldest first: the last one is drawn on top of the others.</summary>
    public IEnumerable<SceneObject> ShownEndPanels()
    {
        var shown = new List<SceneObject>(3);
        foreach (var panel in new[] { gameOverPanel, timeOutPanel, winPanel })
        {
            if (panel.Exists() && panel.ActiveSelf)
            {
                shown.Add(panel);
            }
        }

        shown.Sort((a, b) => a.Transform.GetSiblingIndex().CompareTo(b.Transform.GetSiblingIndex()));
        return shown;
    }

    protected override void OnCreate()
    {
        SetActive(mainMenuPanel, true);
        SetActive(rankingPanel, false);
        SetActive(restartPanel, false);
        SetActive(gameOverPanel, false);
        SetActive(timeOutPanel, false);
        SetActive(winPanel, false);
        SetActive(pausePanel, false);
        SetActive(pauseButton, false);
        SetActive(timeText, false);

        firstRankText = FindIn<Label>(firstRankParent);
        firstRankImage = FindIn<Image>(firstRankParent);
        secondRankText = FindIn<Label>(secondRankParent);
        secondRankImage = FindIn<Image>(secondRankParent);
        thirdRankText = FindIn<Label>(thirdRankParent);
        thirdRankImage = FindIn<Image>(thirdRankParent);

        startScoreColor = firstRankImage.Exists() ? firstRankImage.Color : default;
        scoreTexts = new List<Label?> { firstRankText, secondRankText, thirdRankText };
        scoreImages = new List<Image?> { firstRankImage, secondRankImage, thirdRankImage };
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        var settingsShown = settingsPanel.Exists() && settingsPanel.ActiveSelf;
        if (!settingsShown && (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.GetPadButtonDown(PadButton.Start)))
        {
            PauseToggled?.Invoke();
        }

        if (!canCount)
        {
            return;
        }

        if (time > 0f)
        {
            time -= World.Time.DeltaTime;
            ShowTime(WholeSeconds(time));
        }
        else
        {
            if (timeText.Exists() && timeText.Text != "0:0")
            {
                timeText.Text = "0:0";
            }

            shownSeconds = -1;
            TimesUp?.Invoke();
        }
    }

    private static int WholeSeconds(float seconds) =>
        seconds > 0f ? (int)MathF.Round(seconds, MidpointRounding.AwayFromZero) : 0;

    private static string FormatWholeSeconds(int whole)
    {
        var minutes = whole / 60;
        var seconds = whole % 60;
        return seconds <= 9
            ? string.Format(CultureInfo.InvariantCulture, "{0}:0{1}", minutes, seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1}", minutes, seconds);
    }

    private static string OrdinalSuffix(int n) =>
        (n % 100) is 11 or 12 or 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };

    private static string PlaceLine(int place) =>
        string.Format(CultureInfo.InvariantCulture, "Your place is {0}", place);

    private static T? FindIn<T>(Transform? parent) where T : class =>
        parent.Exists() ? parent.SceneObject.GetComponentInChildren<T>(includeInactive: true) : null;

    private static void SetActive(SceneObject? o, bool value)
    {
        if (o.Exists())
        {
            o.SetActive(value);
        }
    }

    private static void SetActive(Component? c, bool value)
    {
        if (c.Exists())
        {
            c.SceneObject.SetActive(value);
        }
    }

    private static void SetColor(UiGraphic? graphic, Color color)
    {
        if (graphic.Exists())
        {
            graphic.Color = color;
        }
    }

    private void ShowTime(int whole)
    {
        if (whole == shownSeconds || !timeText.Exists())
        {
            return;
        }

        shownSeconds = whole;
        var writer = new LineWriter(stackalloc char[LineChars]);
        var seconds = whole % 60;
        writer.Append(whole / 60);
        writer.Append(seconds <= 9 ? ":0" : ":");
        writer.Append(seconds);
        if (writer.TryGet(out var written))
        {
            timeText.SetText(written);
        }
        else
        {
            timeText.Text = FormatWholeSeconds(whole);
        }
    }

    /// <summary>
    /// Endings may follow one another and every panel that was shown stays up; the newest one is moved in front
    /// of the others (its opaque card then hides theirs), so the last ending is the one the player reads.
    /// </summary>
    private void ShowEndPanel(SceneObject? panel)
    {
        if (!panel.Exists() || panel.ActiveSelf)
        {
            return;
        }

        var front = panel.Transform.GetSiblingIndex();
        foreach (var other in new[] { gameOverPanel, timeOutPanel, winPanel })
        {
            if (other.Exists() && other.Transform.Parent == panel.Transform.Parent)
            {
                front = Math.Max(front, other.Transform.GetSiblingIndex());
            }
        }

        panel.Transform.SetSiblingIndex(front);
        panel.SetActive(true);
        EndPanelShown?.Invoke(panel);
    }

    private void HideInGame()
    {
        SetActive(rankingPanel, false);
        SetActive(restartPanel, false);
        SetActive(pauseButton, false);
        SetActive(timeText, false);
    }
}
