using System.Numerics;
using BlockArena.Cars;
using Engine;

namespace BlockArena.Input;

/// <summary>
/// Steering from the keyboard and the gamepad beside the drag stick: arrows, WASD and the d-pad pull the player's
/// stick that way (screen axes: up is +y, which the car turns into +z); the pad's left stick pulls it in its own
/// direction once it leaves the dead zone. Letting go keeps the last direction, as lifting the finger does.
/// </summary>
public sealed class KeyboardSteering : Behaviour
{
    /// <summary>
    /// The left stick's rest: pads sit a little off centre and wobble, and inside this radius (of a full
    /// deflection of 1) the stick counts as let go.
    /// </summary>
    public const float PadDeadZone = 0.25f;

    public Player? player;

    /// <summary>The pad's left stick when it is out of the dead zone, else zero.</summary>
    public static Vector2 StickDirection(InputState input)
    {
        var stick = input.PadLeftStick;
        return stick.LengthSquared() > PadDeadZone * PadDeadZone ? stick : Vector2.Zero;
    }

    /// <summary>Screen direction of the steer keys held now; zero when none (or opposite keys) are held.</summary>
    public static Vector2 HeldDirection(InputState input)
    {
        var x = 0f;
        var y = 0f;
        if (input.GetKey(Key.Left) || input.GetKey(Key.A) || input.GetPadButton(PadButton.DPadLeft))
        {
            x -= 1f;
        }

        if (input.GetKey(Key.Right) || input.GetKey(Key.D) || input.GetPadButton(PadButton.DPadRight))
        {
            x += 1f;
        }

        if (input.GetKey(Key.Up) || input.GetKey(Key.W) || input.GetPadButton(PadButton.DPadUp))
        {
            y += 1f;
        }

        if (input.GetKey(Key.Down) || input.GetKey(Key.S) || input.GetPadButton(PadButton.DPadDown))
        {
            y -= 1f;
        }

        return new Vector2(x, y);
    }

    protected override void OnUpdate()
    {
        // A frozen match (paused, or timed out) takes no steering: the keys would change it behind the panel.
        if (player.Exists() && World.Time.TimeScale > 0f)
        {
            var stick = StickDirection(World.Input);
            player.SteerTowards(stick != Vector2.Zero ? stick : HeldDirection(World.Input));
        }
    }
}
