using System.Numerics;
using Raylib_cs;

namespace Engine.Window;

/// <summary>Hands the window's mouse and keyboard edges to the world's input, with y flipped to a lower-left origin.</summary>
internal static class WindowInput
{
    public static void Feed(InputState input, int screenHeight)
    {
        var mouse = Raylib.GetMousePosition();
        input.QueuePointerPosition(new Vector2(mouse.X, screenHeight - mouse.Y));
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.QueuePointerDown();
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.QueuePointerUp();
        }

        foreach (var (key, raylibKey) in KeyMap.All)
        {
            if (Raylib.IsKeyPressed(raylibKey))
            {
                input.QueueKey(key, true);
            }

            if (Raylib.IsKeyReleased(raylibKey))
            {
                input.QueueKey(key, false);
            }
        }
    }
}
