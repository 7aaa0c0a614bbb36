namespace Engine.Window.Ui;

/// <summary>Where the UI's TrueType fonts come from; raylib's built-in font stands in when a file is missing.</summary>
public sealed class UiFontOptions
{
    public string RegularPath { get; init; } = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public string BoldPath { get; init; } = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>Fonts kept loaded at once (one per pixel size and weight); the least recently used go first.</summary>
    public int MaxLoadedFonts { get; init; } = 24;
}
