using BlockArena.Cars;
using BlockArena.Match;
using Core;
using Engine;

namespace BlockArena.Content;

/// <summary>The match's controllers as one builder made them, handed to <see cref="MatchWiring.Connect"/>.</summary>
internal sealed class MatchParts
{
    public required GameController Controller { get; init; }

    public required MyGUI Gui { get; init; }

    public required RankingController Ranking { get; init; }

    public required Player Player { get; init; }

    public required BotController Bots { get; init; }

    public required SceneObject WinEffect { get; init; }

    /// <summary>The match length in seconds, which the timer counts down from.</summary>
    public required float MatchLength { get; init; }

    /// <summary>Shows the stored level; a fixture may leave it out.</summary>
    public LevelController? Level { get; init; }

    /// <summary>Adds the bots to the run report; a fixture may leave it out.</summary>
    public BotReportSection? BotReport { get; init; }

    /// <summary>Adds the match to the run report; a fixture may leave it out.</summary>
    public MatchReportSection? Report { get; init; }
}
