using BlockArena.Cars;
using BlockArena.Match;
using BlockArena.Match.Analytics;
using Engine;
using Utilities;

namespace Core;

/// <summary>
/// Turns the separate subsystems into a match: fixes frame rate and time scale at scene start, starts the
/// analytics services, and reacts to Play, Restart, the time-out, the player's death and the last bot's death.
/// The match counter reported to analytics lives on the world (<see cref="MatchCounter"/>), which outlives the
/// scene reloads that replace this component.
/// </summary>
public sealed class GameController : Behaviour
{
    public const int TargetFrameRate = 60;

    /// <summary>Delay of the win and game-over panels, seconds of game time.</summary>
    public const float EndPanelDelay = 2f;

    /// <summary>
    /// Match counter of the world current on this thread: 1 when the game instance starts, raised at every match
    /// start, kept across reloads.
    /// </summary>
    public static int level
    {
        get => CurrentCounter.Level;
        set => CurrentCounter.Level = value;
    }

    public BotController? botController;
    public RankingController? rankingController;
    public Player? player;
    public MyGUI? myGui;
    public SceneObject? winEffect;

    /// <summary>The length of a match in seconds.</summary>
    [Range(1, 3600)]
    public float time = 120f;

    // The time scale in force when the match was paused, put back on resume.
    private float resumeTimeScale = 1f;

    public bool IsPaused { get; private set; }

    public void OnStartGame()
    {
        var counter = MatchCounter.Of(World);
        counter.Level++;
        AnalyticsServices.Of(World).OnLevelStarted(counter.Level);
        if (player.Exists())
        {
            player.OnStartGame();
        }

        if (botController.Exists())
        {
            botController.OnStartGame();
        }
    }

    public void OnEndGame() => AnalyticsServices.Of(World).OnLevelCompleted(MatchCounter.Of(World).Level);

    public void OnReloadGame()
    {
        OnEndGame();
        var scenes = World.Scenes;
        scenes.LoadScene(scenes.NameOf(0));
    }

    public void OnTimesUp()
    {
        var place = rankingController.Exists() ? rankingController.PlayerPlace() : 0;
        if (myGui.Exists())
        {
            myGui.OnTimesUp(place);
        }

        World.Time.TimeScale = 0f;
    }

    /// <summary>Esc, P or the pause button: pauses a running match, resumes a paused one.</summary>
    public void OnPauseToggled()
    {
        if (IsPaused)
        {
            OnResume();
        }
        else
        {
            OnPause();
        }
    }

    /// <summary>
    /// Freezes a running match (time scale 0: physics, the timer and pending delays stand still) under the pause
    /// panel. Only while the in-game HUD is up: the menu, the end panels and a timed-out match have nothing to pause.
    /// </summary>
    public void OnPause()
    {
        if (IsPaused || !myGui.Exists() || !myGui.IsInGame || World.Time.TimeScale <= 0f)
        {
            return;
        }

        IsPaused = true;
        resumeTimeScale = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        myGui.ShowPause(true);
    }

    /// <summary>Goes on exactly where the pause stopped: the time scale is put back, nothing else changes.</summary>
    public void OnResume()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        World.Time.TimeScale = resumeTimeScale;
        if (myGui.Exists())
        {
            myGui.ShowPause(false);
        }
    }

    /// <summary>Ends the program the ordinary way: quit hooks run and the run's report is written.</summary>
    public void OnQuit()
    {
        World.Log.Info("Quit");
        World.Quit();
    }

    public void OnWin()
    {
        World.Log.Info("Win");
        if (winEffect.Exists())
        {
            winEffect.SetActive(true);
        }

        StartCoroutine(CoroutineUtils.Delay(EndPanelDelay, () =>
        {
            if (myGui.Exists())
            {
                myGui.OnWin();
            }
        }));
    }

    public void OnLose()
    {
        World.Log.Info("Lose");
        StartCoroutine(CoroutineUtils.Delay(EndPanelDelay, () =>
        {
            // The place is taken when the panel shows; the dead car keeps its row with its last score.
            var place = rankingController.Exists() ? rankingController.PlayerPlace() : 0;
            if (myGui.Exists())
            {
                myGui.OnGameOver(place);
            }
        }));
    }

    private static MatchCounter CurrentCounter =>
        MatchCounter.Of(World.Current ?? throw new InvalidOperationException("No current world to count matches in."));

    protected override void OnCreate()
    {
        AnalyticsServices.Of(World).Initialize();
        World.Time.TargetFrameRate = TargetFrameRate;
        World.Time.TimeScale = 1f;
        if (botController.Exists())
        {
            botController.NoMoreBots += OnWin;
        }

        if (player.Exists())
        {
            player.Death += OnLose;
        }

        if (myGui.Exists())
        {
            myGui.PlayButtonPressed += OnStartGame;
            myGui.RestartButtonPressed += OnReloadGame;
            myGui.TimesUp += OnTimesUp;
            myGui.PauseToggled += OnPauseToggled;
            myGui.ResumeButtonPressed += OnResume;
            myGui.QuitButtonPressed += OnQuit;
            myGui.time = time - 1f;
        }
    }
}
