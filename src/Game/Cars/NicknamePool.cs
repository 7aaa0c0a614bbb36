namespace BlockArena.Cars;

/// <summary>
/// The bot nicknames of one scene. The list file is split at every line feed and nothing else is done to the
/// pieces: a carriage return stays at the end of a name, an empty line is an empty name, a line feed at the very
/// end gives one empty name after the last, spaces and duplicates stay. Each name taken is removed, so within
/// one scene no entry is given out twice, until the list runs dry.
/// </summary>
/// <remarks>
/// A long match outlives any list: once every entry has been given out, the pool is refilled with a fresh copy
/// of the list, leaving out the names of bots still alive where that leaves any name at all, so two living bots
/// rarely share a ranking row. A list with no entries (a missing file) falls back to "Bot 1", "Bot 2" and so on,
/// so no bot ever goes unnamed.
/// </remarks>
public sealed class NicknamePool
{
    private readonly List<string> all;
    private readonly List<string> remaining;
    private int generated;

    public NicknamePool(IEnumerable<string> names)
    {
        all = new List<string>(names);
        remaining = new List<string>(all);
    }

    /// <summary>Names not yet given out in this round.</summary>
    public int Remaining => remaining.Count;

    /// <summary>How many times the list has been dealt out afresh.</summary>
    public int Refills { get; private set; }

    public IReadOnlyList<string> RemainingNames => remaining;

    /// <summary>Longest name kept whole: a name label wider than a car is unreadable and costs every frame.</summary>
    public const int MaxNameLength = 32;

    /// <summary>Most names kept: far more than a match ever deals out.</summary>
    public const int MaxNames = 10_000;

    /// <summary>
    /// Cuts names longer than <see cref="MaxNameLength"/> (on a character boundary) and drops those past
    /// <see cref="MaxNames"/>; returns how many were cut or dropped. Shorter lists pass untouched, so a list within
    /// the limits keeps every detail of the split.
    /// </summary>
    public static int Limit(List<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var changed = 0;
        if (names.Count > MaxNames)
        {
            changed += names.Count - MaxNames;
            names.RemoveRange(MaxNames, names.Count - MaxNames);
        }

        for (var i = 0; i < names.Count; i++)
        {
            if (names[i].Length > MaxNameLength)
            {
                var end = MaxNameLength;
                if (char.IsHighSurrogate(names[i][end - 1]))
                {
                    end--;
                }

                names[i] = names[i][..end];
                changed++;
            }
        }

        return changed;
    }

    /// <summary>The candidate names of a list file's text, in file order.</summary>
    public static List<string> Parse(string text) => new(text.Split('\n'));

    /// <summary>Takes one remaining name at random (refilling first when none is left) and removes it.</summary>
    public string Take(Engine.GameRandom random, Func<string, bool> inUse)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(inUse);
        if (all.Count == 0)
        {
            generated++;
            return $"Bot {generated}";
        }

        if (remaining.Count == 0)
        {
            Refill(inUse);
        }

        var index = random.Range(0, remaining.Count);
        var name = remaining[index];
        remaining.RemoveAt(index);
        return name;
    }

    private void Refill(Func<string, bool> inUse)
    {
        Refills++;
        for (var i = 0; i < all.Count; i++)
        {
            if (!inUse(all[i]))
            {
                remaining.Add(all[i]);
            }
        }

        if (remaining.Count == 0)
        {
            remaining.AddRange(all);
        }
    }
}
