using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// The window's size, position and fullscreen choice, kept in the world's preferences (when it has them) so the
/// next start opens the window as the player left it. A remembered size that no longer fits the screen (another
/// monitor, a lower resolution) gives way to the default size; a position that would put the window off the
/// screen is dropped. Fullscreen is borderless: the desktop's resolution stays as it is.
/// </summary>
internal sealed class WindowPlacement
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string FullscreenKey = "WindowFullscreen";

    /// <summary>The smallest remembered size taken; anything smaller is a broken entry.</summary>
    public const int MinimumSide = 160;

    private readonly Preferences? preferences;
    private readonly int rememberedWidth;
    private readonly int rememberedHeight;
    private readonly (int X, int Y)? rememberedPosition;
    private readonly bool rememberedFullscreen;

    /// <summary>
    /// Reads the remembered placement now, so the window can be opened on a thread while another one sets up the
    /// world (and perhaps writes other preferences).
    /// </summary>
    public WindowPlacement(Preferences? preferences)
    {
        this.preferences = preferences;
        if (preferences is not null)
        {
            rememberedWidth = preferences.GetInt(WidthKey);
            rememberedHeight = preferences.GetInt(HeightKey);
            rememberedPosition = preferences.HasKey(XKey) && preferences.HasKey(YKey) ? (preferences.GetInt(XKey), preferences.GetInt(YKey)) : null;
            rememberedFullscreen = preferences.GetInt(FullscreenKey) == 1;
        }
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Screen pixels per window pixel: on a high-DPI screen the library reports the window's size in units of
    /// 96 DPI, which is what is remembered, while it is sized in the screen's own pixels (except on macOS, where
    /// both are the same units).
    /// </summary>
    private static float SizeScale()
    {
        if (OperatingSystem.IsMacOS() || !Raylib.IsWindowState(ConfigFlags.HighDpiWindow))
        {
            return 1f;
        }

        var scale = Raylib.GetWindowScaleDPI().X;
        return float.IsFinite(scale) && scale >= 1f ? scale : 1f;
    }

    /// <summary>Whether a remembered size can be used on a screen of the given size.</summary>
    public static bool Fits(int width, int height, int screenWidth, int screenHeight) =>
        width >= MinimumSide && height >= MinimumSide && (screenWidth <= 0 || width <= screenWidth) && (screenHeight <= 0 || height <= screenHeight);

    /// <summary>
    /// Puts the freshly opened window where the preferences say; call right after it opened. False when no
    /// usable size was remembered (a first start), so the caller chooses one.
    /// </summary>
    public bool Restore()
    {
        if (preferences is null)
        {
            return false;
        }

        var restored = false;
        var monitor = Raylib.GetCurrentMonitor();
        var screenWidth = Raylib.GetMonitorWidth(monitor);
        var screenHeight = Raylib.GetMonitorHeight(monitor);
        var scale = SizeScale();
        var width = rememberedWidth;
        var height = rememberedHeight;
        if (Fits((int)(width * scale), (int)(height * scale), screenWidth, screenHeight) && width >= MinimumSide && height >= MinimumSide)
        {
            restored = true;
            (width, height) = ((int)(width * scale), (int)(height * scale));
            Raylib.SetWindowSize(width, height);
            if (rememberedPosition is { X: var x, Y: var y })
            {
                if (x >= 0 && y >= 0 && (screenWidth <= 0 || x + width <= screenWidth) && (screenHeight <= 0 || y + height <= screenHeight))
                {
                    Raylib.SetWindowPosition(x, y);
                }
            }
        }

        if (rememberedFullscreen && !IsFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        return restored;
    }

    /// <summary>Switches fullscreen on or off and remembers the choice.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            Save(); // the windowed size and place, to come back to
        }

        Raylib.ToggleBorderlessWindowed();
        preferences?.SetInt(FullscreenKey, IsFullscreen ? 1 : 0);
    }

    /// <summary>Remembers the fullscreen choice and, when windowed, the size and position.</summary>
    public void Save()
    {
        if (preferences is null)
        {
            return;
        }

        var fullscreen = IsFullscreen;
        SetIfChanged(FullscreenKey, fullscreen ? 1 : 0);
        if (fullscreen)
        {
            return;
        }

        var position = Raylib.GetWindowPosition();
        SetIfChanged(WidthKey, Raylib.GetScreenWidth());
        SetIfChanged(HeightKey, Raylib.GetScreenHeight());
        SetIfChanged(XKey, (int)position.X);
        SetIfChanged(YKey, (int)position.Y);
    }

    private void SetIfChanged(string key, int value)
    {
        // Every write goes to disk: skip the ones that change nothing.
        if (!preferences!.HasKey(key) || preferences.GetInt(key) != value)
        {
            preferences.SetInt(key, value);
        }
    }
}
