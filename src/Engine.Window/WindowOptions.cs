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
    /// Frames per second the window paces to when the world does not ask for its own rate
    /// (<see cref="GameTime.TargetFrameRate"/> above 0 wins); 0 or less runs unpaced.
    /// </summary>
    public int TargetFps = 60;
}
