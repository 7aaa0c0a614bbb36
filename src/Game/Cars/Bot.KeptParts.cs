using Engine;

namespace BlockArena.Cars;

public sealed partial class Bot
{
    /// <summary>
    /// What a bot keeps across the lives that recycling gives its object (see <see cref="Blocks.KeptHandlers"/>):
    /// its sight handlers and its routine bodies. A body from the last life is free once its handle is done, which
    /// the bot's destruction made it, and every start restarts it from its first step.
    /// </summary>
    private sealed class KeptParts
    {
        public Action<Transform>? EnemyDetected;
        public Action<Transform>? EnemyLost;

        public List<WanderRoutine> Wander { get; } = new(2);

        public List<ChaseRoutine> Chase { get; } = new(1);
    }
}
