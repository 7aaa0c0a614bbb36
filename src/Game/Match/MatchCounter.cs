using Engine;

namespace BlockArena.Match;

/// <summary>
/// The match counter of one game instance, a service of its world: 1 when the instance starts, raised at every
/// match start and kept across scene reloads (the world outlives them), but never shared with another world of the
/// process. Reached as <see cref="Core.GameController.level"/>.
/// </summary>
public sealed class MatchCounter
{
    /// <summary>The counter's value before the first match.</summary>
    public const int Initial = 1;

    public int Level { get; set; } = Initial;

    public static MatchCounter Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Service(static _ => new MatchCounter());
    }
}
