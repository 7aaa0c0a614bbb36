using System.Text.Json.Nodes;
using BlockArena.Blocks;
using BlockArena.Cars;
using Core;
using Engine;
using Engine.Reporting;

namespace App.Simulation;

/// <summary>
/// Ends the run with the first ending of its match (<c>--one-match</c>): the player's death, the last bot's
/// death or the time-out, whichever comes first. It notes the outcome, the player's place and score at that
/// moment and the items the player picked, adds them to the report as the section "match", and quits at the
/// end of that frame (a death is raised inside the physics step, where quitting the world would be too early).
/// </summary>
public sealed class MatchEndWatcher : Behaviour, IReportContributor
{
    private GameController? controller;
    private Player? player;
    private MatchOutcome? outcome;
    private int place;
    private int score;
    private double gameTime;
    private int itemsPicked;

    public MatchOutcome? Outcome => outcome;

    /// <summary>Seats a watcher beside the scene's match controller; null (and a warning) when the scene has none.</summary>
    public static MatchEndWatcher? Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var controller = world.FindObjectOfType<GameController>();
        if (controller is null)
        {
            world.Log.Warning("--one-match: this scene has no match to end; the run goes on as usual");
            return null;
        }

        var watcher = controller.SceneObject.AddComponent<MatchEndWatcher>();
        watcher.Watch(controller);
        return watcher;
    }

    public void AddToReport(Report report)
    {
        var section = report.Section("match");
        section["outcome"] = outcome is { } how ? SimulationTable.OutcomeName(how) : null;
        section["place"] = outcome is null ? null : place;
        section["score"] = outcome is null ? null : score;
        section["gameTime"] = outcome is null ? null : Math.Round(gameTime, 3);
        section["itemsPicked"] = itemsPicked;
    }

    protected override void OnLateUpdate()
    {
        if (outcome is not null)
        {
            World.Quit();
        }
    }

    private void Watch(GameController match)
    {
        controller = match;
        player = match.player;
        if (player.Exists())
        {
            player.Death += () => End(MatchOutcome.Lost);
            player.ItemAdded += OnItemAdded;
        }

        if (match.botController.Exists())
        {
            match.botController.NoMoreBots += () => End(MatchOutcome.Won);
        }

        if (match.myGui.Exists())
        {
            match.myGui.TimesUp += () => End(MatchOutcome.TimeOut);
        }
    }

    private void OnItemAdded(Block? block, ItemType type, Action? changeScale) => itemsPicked++;

    private void End(MatchOutcome how)
    {
        if (outcome is not null)
        {
            return;
        }

        outcome = how;
        place = controller.Exists() && controller.rankingController.Exists() ? controller.rankingController.PlayerPlace() : 0;
        score = player is null ? 0 : player.Score;
        gameTime = World.Time.TimeAsDouble;
        World.Log.Info($"match ended: {how}, place {place}, score {score}, at {gameTime:0.00} s");
    }
}
