namespace BlockArena.Match;

/// <summary>
/// Texts built from a few values, kept once built: the podium lines and the player's own line are written at
/// every score change of a car, and the same few dozen lines come back again and again, so formatting each of
/// them anew would make garbage all match long. Bounded: past <see cref="Capacity"/> texts it starts afresh.
/// </summary>
/// <typeparam name="TKey">The values a text is built from.</typeparam>
public sealed class TextCache<TKey>
    where TKey : notnull
{
    public const int Capacity = 4096;

    private readonly Dictionary<TKey, string> texts = new();
    private readonly Func<TKey, string> build;

    public TextCache(Func<TKey, string> build) => this.build = build;

    public int Count => texts.Count;

    public string Get(TKey key)
    {
        if (texts.TryGetValue(key, out var text))
        {
            return text;
        }

        if (texts.Count >= Capacity)
        {
            texts.Clear();
        }

        text = build(key);
        texts[key] = text;
        return text;
    }
}
