using BlockArena.Cars;
using BlockArena.Match;
using Core;
using Engine;

namespace BlockArena.Content;

/// <summary>
/// Which of the match's controllers references which. The scene and the test fixtures both build their objects
/// their own way (a full HUD in the scene, bare labels in a fixture) and then connect them here, so a reference
/// added for a new controller reaches both at once. Call it before the objects are switched on: the creation
/// hooks read these references.
/// </summary>
internal static class MatchWiring
{
    public static void Connect(MatchParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        parts.Ranking.myGui = parts.Gui;
        parts.Player.rankingController = parts.Ranking;
        parts.Bots.rankingController = parts.Ranking;
        parts.Bots.player = parts.Player.Transform;
        if (parts.BotReport is { } botReport)
        {
            botReport.botController = parts.Bots;
        }

        if (parts.Level is { } level)
        {
            level.myGui = parts.Gui;
        }

        var controller = parts.Controller;
        controller.botController = parts.Bots;
        controller.rankingController = parts.Ranking;
        controller.player = parts.Player;
        controller.myGui = parts.Gui;
        controller.winEffect = parts.WinEffect;
        controller.time = parts.MatchLength;

        if (parts.Gui.GetComponent<MatchSummary>() is { } summary)
        {
            summary.myGui = parts.Gui;
            summary.player = parts.Player;
            summary.rankingController = parts.Ranking;
        }

        if (parts.Report is { } report)
        {
            report.myGui = parts.Gui;
            report.rankingController = parts.Ranking;
            report.player = parts.Player;
            report.botController = parts.Bots;
            report.levelController = parts.Level;
        }
    }
}
