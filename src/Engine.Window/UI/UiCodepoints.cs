namespace Engine.Window.Ui;

/// <summary>
/// The characters loaded into UI fonts: Latin-1, Latin Extended-A, Greek, Cyrillic and common punctuation, which
/// covers the names players and bots carry. Raylib loads only ASCII unless it is given such a list. A size is
/// first loaded with the <see cref="Common"/> part (a quarter of the glyphs, so a quarter of the rasterising on the
/// first frame) and again with <see cref="All"/> once a text of that size needs more.
/// </summary>
internal static class UiCodepoints
{
    /// <summary>ASCII, Latin-1 and the punctuation: what the game's own texts and most names are written in.</summary>
    public static readonly int[] Common = Build(extended: false);

    public static readonly int[] All = Build(extended: true);

    /// <summary>
    /// Whether <paramref name="text"/> has a letter that only <see cref="All"/> holds. Characters that no set holds
    /// (they draw as '?' either way) may count too: that only loads the size once more.
    /// </summary>
    public static bool NeedsAll(ReadOnlySpan<char> text) => text.IndexOfAnyInRange('\u0100', '\u04FF') >= 0;

    private static int[] Build(bool extended)
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);   // ASCII
        AddRange(list, 0xA0, 0xFF);   // Latin-1 supplement
        if (extended)
        {
            AddRange(list, 0x100, 0x17F); // Latin Extended-A
            AddRange(list, 0x370, 0x3FF); // Greek
            AddRange(list, 0x400, 0x4FF); // Cyrillic
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193]);
        return list.ToArray();
    }

    private static void AddRange(List<int> list, int first, int last)
    {
        for (var c = first; c <= last; c++)
        {
            list.Add(c);
        }
    }
}
