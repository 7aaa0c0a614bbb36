using System.Globalization;
using System.Text.Json.Nodes;
using BlockArena.Blocks;
using BlockArena.Cars;
using BlockArena.Match.Career;
using Engine;
using Engine.Reporting;
using Engine.UI;

namespace BlockArena.Match;

/// <summary>
/// How the player did: counts, for the match under way, the blocks the player's drill knocked off other cars, the
/// cars it finished and the game time the player's car lived from Play; when the first end panel comes up it adds
/// the finished match to the career record, and every end panel shows the summary below its own text. The menu
/// shows the best score and the wins so far.
/// </summary>
public sealed class MatchSummary : Behaviour, IReportContributor
{
    public Player? player;
    public MyGUI? myGui;
    public RankingController? rankingController;

    /// <summary>The summary lines of the game-over, time-out and win panels.</summary>
    public Label? gameOverSummaryText;
    public Label? timeOutSummaryText;
    public Label? winSummaryText;

    /// <summary>The menu's career line: best score and wins.</summary>
    public Label? careerText;

    private Boer? playerDrill;
    private BlockEvents? events;
    private float startedAt = -1f;
    private float diedAt = -1f;
    private bool recorded;
    private bool newBest;

    public int KnockedOff { get; private set; }

    public int CarsFinished { get; private set; }

    /// <summary>Game seconds the player's car lived since Play: up to its death, else up to now.</summary>
    public float TimeSurvived => startedAt < 0f ? 0f : (diedAt >= 0f ? diedAt : World.Time.Time) - startedAt;

    /// <summary>The player's score: the ranking keeps a dead car's last one.</summary>
    public int Score
    {
        get
        {
            if (rankingController.Exists())
            {
                foreach (var row in rankingController.Ranks)
                {
                    if (row.Nickname == Player.PlayerNickname)
                    {
                        return row.Score;
                    }
                }
            }

            return player.Exists() ? player.Score : 0;
        }
    }

    /// <summary>"Best 22  ·  Wins 3", the menu's line; empty before the first finished match.</summary>
    public static string CareerLine(CareerRecord record) => record.Matches == 0
        ? string.Empty
        : string.Format(CultureInfo.InvariantCulture, "Best {0}  \u00b7  Wins {1}", record.BestScore, record.Wins);

    /// <summary>The lines below an end panel's own text.</summary>
    public static string SummaryLines(int score, int best, bool newBest, int knockedOff, int carsFinished, float survived) =>
        string.Format(CultureInfo.InvariantCulture, "Score {0}  \u00b7  {1}\nKnocked off {3} {4}  \u00b7  Finished {5} {6}\nSurvived {7}",
            score, newBest ? "a new best!" : string.Format(CultureInfo.InvariantCulture, "best {0}", best), best,
            knockedOff, knockedOff == 1 ? "block" : "blocks", carsFinished, carsFinished == 1 ? "car" : "cars",
            MyGUI.FormatTime(MathF.Floor(survived)));

    public void AddToReport(Report report)
    {
        var record = CareerStore.Of(World).Record;
        report.Section("career")["record"] = new JsonObject
        {
            ["matches"] = record.Matches,
            ["wins"] = record.Wins,
            ["bestScore"] = record.BestScore,
            ["bestPlace"] = record.BestPlace,
        };
        report.Section("career")["match"] = new JsonObject
        {
            ["score"] = Score,
            ["knockedOff"] = KnockedOff,
            ["carsFinished"] = CarsFinished,
            ["timeSurvived"] = MathF.Round(TimeSurvived, 3),
            ["recorded"] = recorded,
        };
        var summaries = new JsonObject();
        foreach (var (name, label) in new[] { ("gameOverPanel", gameOverSummaryText), ("timeOutPanel", timeOutSummaryText), ("winPanel", winSummaryText) })
        {
            if (label.Exists() && label.SceneObject.ActiveInHierarchy)
            {
                summaries[name] = label.Text;
            }
        }

        report.Section("hud")["summaries"] = summaries;
        report.Section("hud")["careerText"] = careerText.Exists() ? careerText.Text : null;
    }

    protected override void OnStart()
    {
        events = BlockEvents.Of(World);
        events.BlockHit += OnBlockHit;
        events.CarDeath += OnCarDeath;
        if (player.Exists())
        {
            playerDrill = player.GetComponentInChildren<Boer>(includeInactive: true);
            player.Death += OnPlayerDeath;
        }

        if (myGui.Exists())
        {
            myGui.PlayButtonPressed += OnPlay;
            myGui.EndPanelShown += OnEndPanelShown;
        }

        ShowCareer();
    }

    protected override void OnDestroy()
    {
        // The block events outlive the scene: a restart must not leave this summary listening.
        if (events is not null)
        {
            events.BlockHit -= OnBlockHit;
            events.CarDeath -= OnCarDeath;
        }
    }

    private bool StruckByPlayer => playerDrill is not null && events?.Striker == playerDrill;

    private void OnPlay() => startedAt = World.Time.Time;

    private void OnPlayerDeath()
    {
        if (startedAt >= 0f && diedAt < 0f)
        {
            diedAt = World.Time.Time;
        }
    }

    private void OnBlockHit(Block block)
    {
        if (StruckByPlayer)
        {
            KnockedOff++;
        }
    }

    private void OnCarDeath(MainBlock mainBlock)
    {
        if (StruckByPlayer && mainBlock.GetComponentInParent<Player>(includeInactive: true) is null)
        {
            CarsFinished++;
        }
    }

    private void OnEndPanelShown(SceneObject panel)
    {
        var store = CareerStore.Of(World);
        var score = Score;
        if (!recorded)
        {
            // The first ending the player sees finishes the match; later ones only add their panels.
            recorded = true;
            var bestBefore = store.Record.BestScore;
            var place = rankingController.Exists() ? rankingController.PlayerPlace() : 0;
            store.Add(score, place, won: myGui.Exists() && panel == myGui.winPanel);
            newBest = score > bestBefore;
            ShowCareer();
        }

        var text = SummaryLines(score, store.Record.BestScore, newBest, KnockedOff, CarsFinished, TimeSurvived);
        foreach (var label in new[] { gameOverSummaryText, timeOutSummaryText, winSummaryText })
        {
            if (label.Exists() && label.SceneObject.ActiveInHierarchy)
            {
                label.Text = text;
            }
        }
    }

    private void ShowCareer()
    {
        if (careerText.Exists())
        {
            careerText.Text = CareerLine(CareerStore.Of(World).Record);
        }
    }
}
