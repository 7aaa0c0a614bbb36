using BlockArena.Cars;
using Engine;

namespace BlockArena.Match;

/// <summary>
/// The live ranking: one row per car nickname with its latest score. Every score write of a car lands here;
/// from the third row on, each one sorts the rows and hands the top three to the HUD's podium.
/// </summary>
public sealed class RankingController : Behaviour
{
    public MyGUI? myGui;

    private readonly List<RankItem> inGameRanks = new();

    /// <summary>Raised with the current first, second and third row (the ranking's own rows).</summary>
    public event Action<List<RankItem>>? ScoreChanged;

    /// <summary>
    /// Raised after every report of the top three with the player's place (0 without a row) and row (null
    /// without one), so the HUD can show the player's own line when the player is not on the podium.
    /// </summary>
    public event Action<int, RankItem?>? PlayerPlaceChanged;

    /// <summary>All rows, in ranking order once sorted (order of first report before that).</summary>
    public IReadOnlyList<RankItem> Ranks => inGameRanks;

    public void OnScoreChanged(string nickname, int score, Color color)
    {
        var row = Find(nickname);
        if (row is not null)
        {
            row.Score = score;
        }
        else
        {
            inGameRanks.Add(new RankItem(nickname, score, color));
        }

        if (inGameRanks.Count < 3)
        {
            return;
        }

        inGameRanks.Sort();
        var handler = ScoreChanged;
        handler?.Invoke(new List<RankItem>(3) { inGameRanks[0], inGameRanks[1], inGameRanks[2] });
        if (PlayerPlaceChanged is { } placeHandler)
        {
            var place = PlayerPlace();
            placeHandler(place, place > 0 ? inGameRanks[place - 1] : null);
        }
    }

    /// <summary>The player's 1-based place in the present order; 0 when the player's car has no row.</summary>
    public int PlayerPlace()
    {
        for (var i = 0; i < inGameRanks.Count; i++)
        {
            if (inGameRanks[i].Nickname == Player.PlayerNickname)
            {
                return i + 1;
            }
        }

        return 0;
    }

    protected override void OnCreate()
    {
        if (myGui.Exists())
        {
            ScoreChanged += myGui.OnScoreChanged;
            PlayerPlaceChanged += myGui.OnPlayerPlaceChanged;
        }
    }

    private RankItem? Find(string nickname)
    {
        for (var i = 0; i < inGameRanks.Count; i++)
        {
            if (string.Equals(inGameRanks[i].Nickname, nickname, StringComparison.Ordinal))
            {
                return inGameRanks[i];
            }
        }

        return null;
    }
}
