namespace BlockArena.Match.Career;

/// <summary>The player's record over every finished match on this machine.</summary>
/// <param name="Matches">Matches that reached an end panel.</param>
/// <param name="Wins">Matches won.</param>
/// <param name="BestScore">The highest score a match ended with.</param>
/// <param name="BestPlace">The best place a match ended in; 0 before any place was counted.</param>
public sealed record CareerRecord(int Matches, int Wins, int BestScore, int BestPlace)
{
    public static readonly CareerRecord Empty = new(0, 0, 0, 0);

    /// <summary>This record with one more finished match.</summary>
    public CareerRecord With(int score, int place, bool won) => new(
        Matches + 1,
        Wins + (won ? 1 : 0),
        Math.Max(BestScore, score),
        place > 0 && (BestPlace == 0 || place < BestPlace) ? place : BestPlace);
}
