using System.Numerics;
using Engine;

namespace BlockArena.Cars;

/// <summary>
/// The arena's wander radius, which the bot spawner sets from its start radius and every bot draws its wander
/// targets from. It is the world's, not the process's, so worlds side by side keep their own arenas.
/// </summary>
public sealed class WanderZone
{
    /// <summary>Radius (world units) of the ball around the origin in which bots wander.</summary>
    public float Radius { get; set; } = 50f;

    public static WanderZone Of(World world) => world.Service(static _ => new WanderZone());
}
