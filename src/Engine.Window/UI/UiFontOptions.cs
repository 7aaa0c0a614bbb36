namespace Engine.Window.Ui;

/// <summary>Where the UI's TrueType fonts come from; raylib's built-in font stands in when a file is missing.</summary>
public sealed class UiFontOptions
{
    /// <summary>The folder, beside the program, that the fonts ship in (with their licence).</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    /// <summary>The system's DejaVu folder as Debian lays it out: the fallback for a copy without its fonts.</summary>
    public const string SystemFolder = "/usr/share/fonts/truetype/dejavu";

    public string RegularPath { get; init; } = Find("DejaVuSans.ttf");

    public string BoldPath { get; init; } = Find("DejaVuSans-Bold.ttf");

    /// <summary>Fonts kept loaded at once (one per pixel size and weight); the least recently used go first.</summary>
    public int MaxLoadedFonts { get; init; } = 24;

    /// <summary>
    /// The shipped font, else the system's copy when the shipped one is missing or damaged; with neither, the
    /// shipped path, so the missing-font warning names the file the game should have had.
    /// </summary>
    public static string Find(string fileName) => Find(fileName, ShippedFolder, SystemFolder);

    internal static string Find(string fileName, string shippedFolder, string systemFolder)
    {
        var shipped = Path.Combine(shippedFolder, fileName);
        if (UiFonts.IsLoadableFontFile(shipped))
        {
            return shipped;
        }

        var system = Path.Combine(systemFolder, fileName);
        return UiFonts.IsLoadableFontFile(system) ? system : shipped;
    }
}
