using Engine;

namespace BlockArena.Input;

/// <summary>
/// Whether the game scene seats the autopilot in the player's car. A world service, so that the executable can
/// switch it on before the scene is built and every reload of the scene (a restart) builds it in again.
/// </summary>
public sealed class AutopilotSwitch
{
    public bool Enabled { get; set; }

    public static AutopilotSwitch Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Service(static _ => new AutopilotSwitch());
    }
}
