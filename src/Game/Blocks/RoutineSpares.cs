using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// Routine objects of one kind that have run their course in one world, waiting to serve again (a pick-up
/// flight, a drill's recharge): each kind keeps its own stack, as each is a service of its own type.
/// </summary>
internal sealed class RoutineSpares<T>
    where T : class
{
    public Stack<T> Items { get; } = new();

    public static RoutineSpares<T> Of(World world) => world.Service(static _ => new RoutineSpares<T>());
}
