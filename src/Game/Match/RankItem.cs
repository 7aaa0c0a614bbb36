using Engine;

namespace BlockArena.Match;

/// <summary>One ranking row: a car's nickname (the row's key), its latest score and its colour at first report.</summary>
public sealed class RankItem : IComparable<RankItem>
{
    private readonly string nickname;
    private readonly Color color;
    private int score;

    public RankItem(string nickname, int score, Color color)
    {
        this.nickname = nickname;
        this.score = score;
        this.color = color;
    }

    public string Nickname => nickname;

    public Color Color => color;

    public int Score
    {
        get => score;
        set => score = value;
    }

    /// <summary>True once the row's car has died, until another car takes the row over under the same nickname.</summary>
    public bool IsDead { get; internal set; }

    /// <summary>The frame in which the row's car died: its own last reports in that frame do not bring it back.</summary>
    internal int DiedInFrame { get; set; } = -1;

    /// <summary>Orders by descending score: a higher score sorts first.</summary>
    public int CompareTo(RankItem? other)
    {
        if (ReferenceEquals(other, this))
        {
            return 0;
        }

        if (other is null)
        {
            return 1;
        }

        return other.score.CompareTo(score);
    }
}
