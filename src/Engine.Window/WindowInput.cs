using System.Numerics;
using Engine.Window.Native;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Hands the window's mouse and keyboard edges to the world's input, with y flipped to a lower-left origin. Mouse
/// edges come from <see cref="MouseButtonEdges"/> where it could be installed, so quick clicks are kept.
/// </summary>
internal static class WindowInput
{
    public static void Feed(InputState input, int screenHeight)
    {
        var mouse = Raylib.GetMousePosition();
        input.QueuePointerPosition(new Vector2(mouse.X, screenHeight - mouse.Y));
        if (MouseButtonEdges.IsInstalled)
        {
            // Every edge as it came, with its own position: a click shorter than a frame is not lost.
            MouseButtonEdges.Drain((input, screenHeight), static (s, edge) =>
            {
                var at = new Vector2(edge.Position.X, s.screenHeight - edge.Position.Y);
                if (edge.Pressed)
                {
                    s.input.QueuePointerDown(at);
                }
                else
                {
                    s.input.QueuePointerUp(at);
                }
            });
        }
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.QueuePointerDown();
        }


        if (!MouseButtonEdges.IsInstalled && Raylib.IsMouseButtonReleased(MouseButton.Left))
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
