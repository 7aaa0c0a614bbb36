using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Hands the first connected gamepad to the world's input every frame. The pad is looked for again in every
/// frame, so one plugged in mid-match works at once; one pulled out lets go of its buttons and centres its stick.
/// Buttons go by their place (A is the bottom face button), the stick's y is flipped to point up.
/// </summary>
internal sealed class PadInput
{
    private const int MaxPads = 4;

    private static readonly (PadButton Pad, GamepadButton Raylib)[] Buttons =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
    ];

    private readonly bool[] held = new bool[Buttons.Length];
    private float x;
    private float y;

    public void Feed(InputState input)
    {
        var pad = FirstPad();
        for (var i = 0; i < Buttons.Length; i++)
        {
            var down = pad >= 0 && Raylib.IsGamepadButtonDown(pad, Buttons[i].Raylib);
            if (down != held[i])
            {
                held[i] = down;
                input.QueuePadButton(Buttons[i].Pad, down);
            }
        }

        var newX = pad >= 0 ? Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX) : 0f;
        var newY = pad >= 0 ? -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY) : 0f;
        if (newX != x || newY != y)
        {
            (x, y) = (newX, newY);
            input.QueuePadAxis(PadAxis.LeftX, x);
            input.QueuePadAxis(PadAxis.LeftY, y);
        }
    }

    private static int FirstPad()
    {
        for (var i = 0; i < MaxPads; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                return i;
            }
        }

        return -1;
    }
}
