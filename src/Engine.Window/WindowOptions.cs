namespace Engine.Window;

/// <summary>How <see cref="GameWindow"/> opens its window.</summary>
public sealed class WindowOptions
{
    /// <summary>Client width in pixels (portrait by default).</summary>
    public int Width = 540;

    public int Height = 960;

    public string Title = "Window";

    public bool Resizable = true;

    /// <summary>
    /// The smallest client size the window may be given, in pixels (0: no limit): the user cannot drag it smaller,
    /// and a smaller <see cref="Width"/> or <see cref="Height"/> (or a remembered size) is raised to it.
    /// </summary>
    public int MinWidth;

    public int MinHeight;

    /// <summary>Ask for a framebuffer at the screen's density (sharp on high-DPI screens); sizes stay logical.</summary>
    public bool HighDpi = true;

    /// <summary>
    /// Restore the size, position and fullscreen choice kept in the world's <see cref="Preferences"/> when the
    /// window opens, and keep them there as they change (F11 or Alt+Enter toggles fullscreen). With nothing
    /// remembered yet, the window takes the largest shape of <see cref="Width"/> to <see cref="Height"/> that
    /// fits the monitor's work area, title bar included.
    /// </summary>
    public bool RememberPlacement;

    /// <summary>
    /// Frames per second the window paces to when the world does not ask for its own rate
    /// (<see cref="GameTime.TargetFrameRate"/> above 0 wins); 0 or less runs unpaced.
    /// </summary>
    public int TargetFps = 60;

    /// <summary>
    /// Show each frame after the next frame's simulation rather than at the end of its own drawing, so that a
    /// software renderer shades it meanwhile (see <c>SceneRenderer.PresentLate</c>). Unset: on exactly when the
    /// window's OpenGL is a software renderer (Mesa's llvmpipe or softpipe); a graphics card needs no help.
    /// </summary>
    public bool? PresentLate;
}
