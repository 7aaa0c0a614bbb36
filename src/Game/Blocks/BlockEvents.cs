using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// One place where everything that happens to blocks in a world is announced, for listeners that care about
/// every car at once (effects, the run report): a block knocked off, a block fallen off, a car come apart, a
/// loose item picked up. Raised after the owning car has heard of it. Running totals count since the world began;
/// a listener that wants them per scene keeps its own baseline.
/// </summary>
public sealed class BlockEvents
{
    /// <summary>A drill knocked a block off its car; raised as it starts to fly off.</summary>
    public event Action<Block>? BlockHit;

    /// <summary>A block fell off its car (cut off from the main block, or left without neighbours).</summary>
    public event Action<Block>? BlockDropped;

    /// <summary>A car's main block died; its blocks have just burst apart.</summary>
    public event Action<MainBlock>? CarDeath;

    /// <summary>A loose block or wheel started its flight to the car that touched it (the target slot or car).</summary>
    public event Action<Block, Engine.Transform>? ItemPicked;

    /// <summary>A picked block or wheel reached its target (the slot, or the car's centre) and is about to vanish.</summary>
    public event Action<Block, Engine.Transform>? ItemArrived;

    /// <summary>
    /// The drill whose strike is running now, or null: hits, drops and deaths raised meanwhile are its doing (they all
    /// follow from the strike within the same call).
    /// </summary>
    public Boer? Striker { get; internal set; }

    public int Hits { get; private set; }

    public int Drops { get; private set; }

    public int Deaths { get; private set; }

    public int Picks { get; private set; }

    public int Arrivals { get; private set; }

    public static BlockEvents Of(World world) => world.Service(static _ => new BlockEvents());

    internal void RaiseHit(Block block)
    {
        Hits++;
        BlockHit?.Invoke(block);
    }

    internal void RaiseDrop(Block block)
    {
        Drops++;
        BlockDropped?.Invoke(block);
    }

    internal void RaiseDeath(MainBlock mainBlock)
    {
        Deaths++;
        CarDeath?.Invoke(mainBlock);
    }

    internal void RaisePick(Block block, Engine.Transform target)
    {
        Picks++;
        ItemPicked?.Invoke(block, target);
    }

    internal void RaiseArrival(Block block, Engine.Transform target)
    {
        Arrivals++;
        ItemArrived?.Invoke(block, target);
    }
}
