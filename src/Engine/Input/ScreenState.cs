namespace Engine;

/// <summary>Screen size in pixels and dots per inch; the window layer updates it, headless runs keep the defaults.</summary>
public sealed class ScreenState
{
    private float dpi = 96f;

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>Dots per inch; a platform that reports 0 (or nonsense) gets 96.</summary>
    public float Dpi
    {
        get => dpi;
        set => dpi = value > 0f && float.IsFinite(value) ? value : 96f;
    }
}
