using System.Text.Json.Nodes;
using BlockArena.Cars;
using BlockArena.Match.Analytics;
using Core;
using Engine;
using Engine.Reporting;
using Engine.UI;

namespace BlockArena.Match;

/// <summary>
/// Adds the match to the run report: the HUD's panels and texts, the ranking, the cars, what analytics was
/// handed, the stored level and the match counter.
/// </summary>
public sealed class MatchReportSection : Behaviour, IReportContributor
{
    public MyGUI? myGui;
    public RankingController? rankingController;
    public Player? player;
    public BotController? botController;
    public LevelController? levelController;

    public void AddToReport(Report report)
    {
        if (myGui.Exists())
        {
            DescribeHud(myGui, report.Section("hud"));
        }

        var ranking = report.List("ranking");
        if (rankingController.Exists())
        {
            foreach (var row in rankingController.Ranks)
            {
                ranking.Add(new JsonObject { ["nickname"] = row.Nickname, ["score"] = row.Score });
            }
        }

        var cars = report.List("cars");
        if (player is not null)
        {
            cars.Add(DescribeCar(player));
        }

        if (botController.Exists())
        {
            foreach (var bot in botController.Bots)
            {
                cars.Add(DescribeCar(bot));
            }
        }

        var analytics = report.List("analytics");
        foreach (var record in AnalyticsServices.Of(World).Records)
        {
            var parameters = new JsonObject();
            foreach (var (key, value) in record.Parameters)
            {
                parameters[key] = value;
            }

            analytics.Add(new JsonObject { ["service"] = record.Service, ["name"] = record.Name, ["parameters"] = parameters });
        }

        var store = World.GetService<Preferences>();
        report.Root["level"] = store is not null && store.HasKey("Level") ? store.GetInt("Level") : null;
        report.Root["matchCounter"] = MatchCounter.Of(World).Level;
    }

    private static void DescribeHud(MyGUI gui, JsonObject hud)
    {
        var panels = new JsonObject
        {
            ["mainMenuPanel"] = IsActive(gui.mainMenuPanel),
            ["restartPanel"] = IsActive(gui.restartPanel),
            ["rankingPanel"] = IsActive(gui.rankingPanel),
            ["gameOverPanel"] = IsActive(gui.gameOverPanel),
            ["timeOutPanel"] = IsActive(gui.timeOutPanel),
            ["winPanel"] = IsActive(gui.winPanel),
            ["pausePanel"] = IsActive(gui.pausePanel),
            ["timeText"] = gui.timeText.Exists() && gui.timeText.SceneObject.ActiveInHierarchy,
        };
        var texts = new JsonObject
        {
            ["levelText"] = TextOf(gui.levelText),
            ["timeText"] = TextOf(gui.timeText),
            ["gameOverPlaceText"] = TextOf(gui.gameOverPlaceText),
            ["timeOutPlaceText"] = TextOf(gui.timeOutPlaceText),
        };
        var podium = new JsonArray();
        foreach (var text in gui.ScoreTexts)
        {
            podium.Add(TextOf(text));
        }

        texts["podium"] = podium;
        // Each shown panel's opacity as a share of its full one: a panel stuck mid-fade reads below 1.
        var opacity = new JsonObject();
        foreach (var (name, panel) in new[] { ("mainMenuPanel", gui.mainMenuPanel), ("gameOverPanel", gui.gameOverPanel),
            ("timeOutPanel", gui.timeOutPanel), ("winPanel", gui.winPanel), ("pausePanel", gui.pausePanel) })
        {
            if (IsActive(panel))
            {
                opacity[name] = MathF.Round(PanelOpacity.Of(panel!), 3);
            }
        }

        var order = new JsonArray();
        foreach (var panel in gui.ShownEndPanels())
        {
            order.Add(panel.Name);
        }

        hud["panels"] = panels;
        hud["opacity"] = opacity;
        hud["endPanelsOldestFirst"] = order;
        hud["texts"] = texts;
        hud["time"] = gui.time;
    }

    private static JsonObject DescribeCar(Car car)
    {
        var alive = car.Exists() && !car.SceneObject.IsDestroyPending;
        return new JsonObject
        {
            ["nickname"] = car.nickname,
            ["score"] = car.Score,
            ["wheels"] = car.WheelsCount,
            ["scale"] = alive ? MathF.Round(car.Transform.LocalScale.X, 3) : null,
            ["position"] = Report.Vector(car.Transform.Position),
            ["alive"] = alive,
        };
    }

    private static bool IsActive(SceneObject? o) => o.Exists() && o.ActiveInHierarchy;

    private static string? TextOf(Label? label) => label.Exists() ? label.Text : null;
}
