using Engine;

namespace BlockArena.Cars;

/// <summary>
/// Whether the game scene watches how far cars get into each other (<see cref="CarOverlapWatch"/>). The watch
/// measures every pair of cars near each other after every physics step, about 2 ms a frame on a crowded
/// field of a hundred bots, and only a run report reads it: the executable switches it on for a run with a report.
/// A world service, so that every reload of the scene builds it in again.
/// </summary>
public sealed class OverlapWatchSwitch
{
    public bool Enabled { get; set; }

    public static OverlapWatchSwitch Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Service(static _ => new OverlapWatchSwitch());
    }
}
