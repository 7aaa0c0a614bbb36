namespace Engine;

/// <summary>
/// Screen size in pixels and dots per inch, the window's focus, and the display choices the game asks of the
/// window (fullscreen, vertical sync); the window layer updates and applies it, headless runs keep the defaults.
/// </summary>
public sealed class ScreenState
{
    private float dpi = 96f;

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>Whether the window has the keyboard focus; headless runs and windows driven by a script always have it.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>
    /// Fullscreen as the game wants it. The window switches when this differs from its own state, and writes
    /// back the state it is in (after opening, after its own fullscreen key).
    /// </summary>
    public bool Fullscreen { get; set; }

    /// <summary>Whether the window should wait for the screen's vertical sync (windows a person plays in only).</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Dots per inch; a platform that reports 0 (or nonsense) gets 96.</summary>
    public float Dpi
    {
        get => dpi;
        set => dpi = value > 0f && float.IsFinite(value) ? value : 96f;
    }
}
