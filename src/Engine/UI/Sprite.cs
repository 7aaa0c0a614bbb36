namespace Engine.UI;

/// <summary>
/// A picture for images: a PNG file, or pixels made in code. Headless runs never load it; the window layer
/// loads each sprite once when it is first drawn. Sprites are shared assets, so template copies share them.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, string? filePath, int width, int height, Color[]? pixels)
    {
        Name = name;
        FilePath = filePath;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }

    /// <summary>The PNG file to load, or null for a sprite made from <see cref="Pixels"/>.</summary>
    public string? FilePath { get; }

    /// <summary>Size in pixels; 0 for a file sprite until the window layer has loaded it.</summary>
    public int Width { get; internal set; }

    public int Height { get; internal set; }

    /// <summary>Rows from the top, left to right; null for a file sprite.</summary>
    public Color[]? Pixels { get; }

    public static Sprite FromFile(string path, string? name = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new Sprite(name ?? Path.GetFileNameWithoutExtension(path), path, 0, 0, null);
    }

    public static Sprite FromPixels(string name, int width, int height, Color[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != width * height)
        {
            throw new ArgumentException($"Expected {width * height} pixels, got {pixels.Length}.", nameof(pixels));
        }

        return new Sprite(name, null, width, height, pixels);
    }

    /// <summary>Records the size the window layer found when it loaded the file.</summary>
    public void SetLoadedSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public override string ToString() => $"Sprite {Name}";
}
