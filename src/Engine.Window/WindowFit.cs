using Engine.Window.Native;
using Raylib_cs;

namespace Engine.Window;

/// <summary>The first window's size: the largest of the wanted shape that fits the monitor's work area with its frame.</summary>
internal static class WindowFit
{
    /// <summary>
    /// The largest client size of the shape <paramref name="shapeWidth"/> to <paramref name="shapeHeight"/> inside
    /// an area of the given size once the frame (borders and title bar) is taken off. Never below 1 pixel.
    /// </summary>
    public static (int Width, int Height) Largest(int shapeWidth, int shapeHeight, int areaWidth, int areaHeight,
        int frameWidth, int frameHeight)
    {
        var roomWidth = Math.Max(1, areaWidth - frameWidth);
        var roomHeight = Math.Max(1, areaHeight - frameHeight);
        var aspect = shapeWidth > 0 && shapeHeight > 0 ? (double)shapeWidth / shapeHeight : 9.0 / 16.0;
        var height = Math.Min(roomHeight, (int)Math.Floor(roomWidth / aspect));
        var width = (int)Math.Floor(height * aspect);
        return (Math.Max(1, width), Math.Max(1, height));
    }

    /// <summary>Sizes and centres the open window in its monitor's work area (the whole monitor where unknown).</summary>
    public static void FitFirstWindow(int shapeWidth, int shapeHeight)
    {
        int x = 0, y = 0, width, height;
        if (!GlfwWorkArea.TryGet(out x, out y, out width, out height))
        {
            var monitor = Raylib.GetCurrentMonitor();
            width = Raylib.GetMonitorWidth(monitor);
            height = Raylib.GetMonitorHeight(monitor);

            // Without the work area, keep clear of a panel or dock of usual size.
            height -= height / 12;
        }

        if (width <= 0 || height <= 0)
        {
            return;
        }

        GlfwWorkArea.TryGetFrame(out var left, out var top, out var right, out var bottom);
        var (w, h) = Largest(shapeWidth, shapeHeight, width, height, left + right, top + bottom);
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(x + left + ((width - left - right - w) / 2), y + top + ((height - top - bottom - h) / 2));
    }
}
