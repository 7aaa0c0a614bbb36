namespace BlockArena.Blocks;

/// <summary>A collector's handler for its car's collected items, kept for the collector's object (see <see cref="KeptHandlers"/>).</summary>
internal sealed class ItemAddedHandler
{
    public Action<Block?, ItemType, Action?>? Handler;
}
