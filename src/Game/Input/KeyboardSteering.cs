using System.Numerics;
using BlockArena.Cars;
using Engine;

namespace BlockArena.Input;

/// <summary>
/// Steering from the keyboard beside the drag stick: arrows and WASD pull the player's stick that way (screen
/// axes: up is +y, which the car turns into +z). Letting go keeps the last direction, as lifting the finger does.
/// </summary>
public sealed class KeyboardSteering : Behaviour
{
    public Player? player;

    /// <summary>Screen direction of the steer keys held now; zero when none (or opposite keys) are held.</summary>
    public static Vector2 HeldDirection(InputState input)
    {
        var x = 0f;
        var y = 0f;
        if (input.GetKey(Key.Left) || input.GetKey(Key.A))
        {
            x -= 1f;
        }

        if (input.GetKey(Key.Right) || input.GetKey(Key.D))
        {
            x += 1f;
        }

        if (input.GetKey(Key.Up) || input.GetKey(Key.W))
        {
            y += 1f;
        }

        if (input.GetKey(Key.Down) || input.GetKey(Key.S))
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
            player.SteerTowards(HeldDirection(World.Input));
        }
    }
}
