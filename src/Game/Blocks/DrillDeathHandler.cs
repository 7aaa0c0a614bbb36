namespace BlockArena.Blocks;

/// <summary>A drill's handler for its car's death, kept for the drill's object (see <see cref="KeptHandlers"/>).</summary>
internal sealed class DrillDeathHandler
{
    public Action? Handler;
}
