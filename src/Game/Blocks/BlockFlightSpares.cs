using Engine;

namespace BlockArena.Blocks;

/// <summary>Finished flights of one world (<see cref="BlockFlight"/>), waiting for the next pick-up.</summary>
internal sealed class BlockFlightSpares
{
    public Stack<BlockFlight> Flights { get; } = new();

    public static BlockFlightSpares Of(World world) => world.Service(static _ => new BlockFlightSpares());
}
