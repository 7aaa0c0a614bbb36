namespace App.Simulation;

/// <summary>
/// One finished match of a simulation, as its child process reported it. Everything but
/// <see cref="WallSeconds"/> follows from the seed alone.
/// </summary>
public sealed record SimulatedMatch(
    int Seed,
    MatchOutcome Outcome,
    int Place,
    int Score,
    int ItemsPicked,
    int BotDeaths,
    int BotRespawns,
    int NicknamesReused,
    int BlocksDrilled,
    double GameSeconds,
    double WallSeconds);
