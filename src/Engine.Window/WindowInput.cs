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
    private static bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || tapped[(int)key];

    // Raylib key codes run below 350; one flag per code for the keys pressed since the last frame.
    private static readonly bool[] tapped = new bool[400];

    /// <summary>F11, or Enter with an Alt key held, since the last <see cref="Feed"/>: the player's fullscreen switch.</summary>
    public static bool FullscreenToggleRequested() =>
        Pressed(KeyboardKey.F11)
        || (Pressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)));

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

        // Keys tapped between two frames never show in the per-frame key state, but the library queues every
        // press as it comes: a key in the queue that is up again by now was tapped, and gets its release too.
        Array.Clear(tapped);
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k > 0 && k < tapped.Length)
            {
                tapped[k] = true;
            }
        }

        // Alt+Enter switches fullscreen: it must not also press the focused button.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (key, raylibKey) in KeyMap.All)
        {

            var queued = (int)raylibKey < tapped.Length && tapped[(int)raylibKey];
            if ((Raylib.IsKeyPressed(raylibKey) || queued) && !(alt && key == Key.Enter))
            {
                input.QueueKey(key, true);
            }

            if (Raylib.IsKeyReleased(raylibKey) || (queued && !Raylib.IsKeyDown(raylibKey)))
            {
                input.QueueKey(key, false);
            }
        }
    }
}
