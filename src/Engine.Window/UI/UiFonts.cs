using Raylib_cs;

namespace Engine.Window.Ui;

/// <summary>
/// UI fonts loaded per pixel size, so text is rasterised at the size it is shown and stays crisp. Sizes above 32
/// pixels are rounded to a few steps and scaled the rest of the way, so a text that grows in an animation does not
/// load a font every frame. A font file that is missing or unreadable falls back to raylib's own font, with one
/// warning. Window thread only.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    private readonly UiFontOptions options;
    private readonly Dictionary<(int Size, bool Bold), Entry> loaded = new();
    private readonly HashSet<string> warnedPaths = new();
    private long useCounter;

    public UiFonts(UiFontOptions options) => this.options = options;

    /// <summary>Raised with a warning text when a font file cannot be used.</summary>
    public Action<string>? Warn { get; set; }

    /// <summary>
    /// The font to draw <paramref name="text"/> with at <paramref name="pixelSize"/>, and the spacing between its
    /// letters. A size is loaded with the common glyphs first and with all of them once a text needs them.
    /// </summary>
    public Font Get(float pixelSize, bool bold, ReadOnlySpan<char> text, out float spacing)
    {
        var size = LoadSize(pixelSize);
        var key = (size, bold);
        var needsAll = UiCodepoints.NeedsAll(text);
        if (!loaded.TryGetValue(key, out var entry))
        {
            entry = Load(size, bold, needsAll);
            if (loaded.Count >= options.MaxLoadedFonts)
            {
                EvictLeastRecentlyUsed();
            }
        }
        else if (needsAll && !entry.HasAll)
        {
            // The common glyphs do not cover this text: the size is loaded again with all of them.
            Unload(entry);
            entry = Load(size, bold, all: true);
        }

        entry.LastUse = ++useCounter;
        loaded[key] = entry;
        spacing = entry.IsFallback ? pixelSize / 10f : 0f;
        return entry.Font;
    }

    public void Dispose()
    {
        foreach (var entry in loaded.Values)
        {
            Unload(entry);
        }

        loaded.Clear();
    }

    internal static int LoadSize(float pixelSize)
    {
        var size = (int)MathF.Round(pixelSize);
        size = Math.Clamp(size, 6, 200);
        return size switch
        {
            <= 32 => size,
            <= 64 => (size + 1) / 2 * 2,
            _ => (size + 7) / 8 * 8,
        };
    }

    private static void Unload(Entry entry)
    {
        if (!entry.IsFallback)
        {
            Raylib.UnloadFont(entry.Font);
        }
    }

    private Entry Load(int size, bool bold, bool all)
    {
        var path = bold ? options.BoldPath : options.RegularPath;
        if (IsLoadableFontFile(path))
        {
            // The loader warns about every glyph taller than the size asked for (Ĵ, Ѯ...), which is harmless;
            // keep it quiet for the load, then go back to the window's warning level.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var codepoints = all ? UiCodepoints.All : UiCodepoints.Common;
            var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // raylib answers a file it cannot parse with its own default font: that is a fallback, not a load
            // (and must never be unloaded as if it were ours).
            if (Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new Entry(font, IsFallback: false, HasAll: all);
            }
        }

        if (warnedPaths.Add(path))
        {
            Warn?.Invoke($"UI font '{path}' is missing or unreadable; using raylib's built-in font (no accents beyond Latin-1).");
        }

        return new Entry(Raylib.GetFontDefault(), IsFallback: true, HasAll: true);
    }

    /// <summary>Fonts larger than this are not loaded: real UI fonts are a few MB at most.</summary>
    public const long MaxFontBytes = 64L * 1024 * 1024;

    /// <summary>
    /// A regular file of a sane size that starts like a TrueType or OpenType font. raylib's parser trusts what
    /// it is given, so a damaged, empty or foreign file never reaches it and gets the missing-font warning instead.
    /// </summary>
    public static bool IsLoadableFontFile(string path)
    {
        try
        {
            var facts = SafeFile.Inspect(path);
            if (facts.Kind != FileKind.Regular || facts.Size < 12 || facts.Size > MaxFontBytes)
            {
                return false;
            }

            Span<byte> head = stackalloc byte[4];
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            if (stream.ReadAtLeast(head, 4, throwOnEndOfStream: false) < 4)
            {
                return false;
            }

            return head.SequenceEqual(new byte[] { 0, 1, 0, 0 }) || head.SequenceEqual("OTTO"u8)
                || head.SequenceEqual("true"u8) || head.SequenceEqual("ttcf"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private void EvictLeastRecentlyUsed()
    {
        var oldestKey = default((int, bool));
        var oldest = long.MaxValue;
        foreach (var (key, entry) in loaded)
        {
            if (entry.LastUse < oldest)
            {
                oldest = entry.LastUse;
                oldestKey = key;
            }
        }

        if (loaded.Remove(oldestKey, out var removed))
        {
            Unload(removed);
        }
    }

    /// <param name="HasAll">Loaded with every UI glyph, not only the common ones (the fallback font has what it has).</param>
    private record struct Entry(Font Font, bool IsFallback, bool HasAll)
    {
        public long LastUse;
    }
}
