using Engine;
using Engine.Physics;

namespace BlockArena.Blocks;

/// <summary>
/// What all blocks of a world share: the grid step at which a block probes for neighbours (fixed by the first
/// block that asks, for the world's whole life, so it outlives scene loads) and one reusable list for the
/// probes' answers, so a search allocates nothing.
/// </summary>
public sealed class BlockSpacing
{
    /// <summary>The grid step; 0 until the first block has asked.</summary>
    public float DistanceBetweenParts { get; internal set; }

    internal List<Collider> ProbeResults { get; } = new(4);

    public static BlockSpacing Of(World world) => world.Service(static _ => new BlockSpacing());
}
