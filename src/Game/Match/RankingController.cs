using BlockArena.Blocks;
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

    // The top three handed to the podium: refilled for every report rather than a new list per score write,
    // which in a crowded match is several a frame.
    private readonly List<RankItem> podium = new(3);
    private BlockEvents? blockEvents;

    /// <summary>
    /// Raised with the current first, second and third row (the ranking's own rows). The list is the
    /// ranking's own and is refilled for the next report: a handler that keeps the rows copies them.
    /// </summary>
    public event Action<IReadOnlyList<RankItem>>? ScoreChanged;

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

            // A dying car still reports in its last frame; a report in a later frame is a new car under that name.
            if (row.IsDead && World.Time.FrameCount > row.DiedInFrame)
            {
                row.IsDead = false;
            }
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
        handler?.Invoke(Podium());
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

    /// <summary>
    /// Marks the row of a car that died (it keeps its place and last score) and has the HUD show it so at once;
    /// the ranking's own reports are not raised for it, since no score changed.
    /// </summary>
    public void OnCarDeath(string nickname)
    {
        var row = Find(nickname);
        if (row is null || row.IsDead)
        {
            return;
        }

        row.IsDead = true;
        row.DiedInFrame = World.Time.FrameCount;
        if (inGameRanks.Count >= 3 && myGui.Exists())
        {
            myGui.OnScoreChanged(Podium());
            var place = PlayerPlace();
            myGui.OnPlayerPlaceChanged(place, place > 0 ? inGameRanks[place - 1] : null);
        }
    }

    protected override void OnCreate()
    {
        if (myGui.Exists())
        {
            ScoreChanged += myGui.OnScoreChanged;
            PlayerPlaceChanged += myGui.OnPlayerPlaceChanged;
        }

        blockEvents = BlockEvents.Of(World);
        blockEvents.CarDeath += OnMainBlockDeath;
    }

    protected override void OnDestroy()
    {
        // The world's block events outlive the scene.
        if (blockEvents is not null)
        {
            blockEvents.CarDeath -= OnMainBlockDeath;
        }
    }

    private void OnMainBlockDeath(MainBlock mainBlock)
    {
        if (mainBlock.GetComponentInParent<Car>(includeInactive: true) is { } car)
        {
            OnCarDeath(car.nickname);
        }
    }

    private List<RankItem> Podium()
    {
        podium.Clear();
        podium.Add(inGameRanks[0]);
        podium.Add(inGameRanks[1]);
        podium.Add(inGameRanks[2]);
        return podium;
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
