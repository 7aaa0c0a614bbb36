using Raylib_cs;

namespace Engine.Window;

/// <summary>Dots per inch of the monitor the window is on, from its reported physical size.</summary>
internal static class MonitorDpi
{
    public const float Fallback = 96f;

    public static float Current()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var pixels = Raylib.GetMonitorWidth(monitor);
        var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        return FromSize(pixels, millimetres);
    }

    /// <summary>Pixels per inch, or <see cref="Fallback"/> when the size is missing or implausible (bad EDID data).</summary>
    public static float FromSize(int pixels, int millimetres)
    {
        if (pixels <= 0 || millimetres <= 0)
        {
            return Fallback;
        }

        var dpi = pixels / (millimetres / 25.4f);
        return dpi is >= 50f and <= 1000f ? dpi : Fallback;
    }
}
