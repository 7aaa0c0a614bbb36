using System.Numerics;
using Engine.UI;

namespace DefaultNamespace;

public static class CanvasUtils
{
    /// <summary>The canvas's size in screen pixels: its size in canvas units times its scale.</summary>
    public static Vector2 CanvasSize(this Canvas c) => c.Size * c.ScaleFactor;
}
