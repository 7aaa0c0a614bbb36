using Engine;

namespace BlockArena.Cars;

/// <summary>A bot's handlers for its sight's events, kept for the bot's object (see <see cref="Blocks.KeptHandlers"/>).</summary>
internal sealed class SightHandlers
{
    public Action<Transform>? EnemyDetected;
    public Action<Transform>? EnemyLost;
}
