using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// Routine objects of one kind that have run their course in one world, waiting to serve again (a pick-up
/// flight, a drill's recharge): each kind keeps its own stack, as each is a service of its own type.
/// </summary>
internal sealed class RoutineSpares<T>
    where T : class
{
    /// <summary>Spares kept at most; more are left to the collector.</summary>
    public const int MaxKept = 4096;

    private readonly Stack<T> items = new();

    /// <summary>The spares waiting, the one <see cref="TryTake"/> gives first at the front.</summary>
    public IReadOnlyCollection<T> Items => items;

    public static RoutineSpares<T> Of(World world) => world.Service(static _ => new RoutineSpares<T>());

    /// <summary>The spare last kept, or null when none waits: the caller then makes one and sets it up the same way.</summary>
    public T? TryTake() => items.TryPop(out var spare) ? spare : null;

    /// <summary>A routine object that has run its course and that nothing will step again.</summary>
    public void Keep(T spare)
    {
        if (items.Count < MaxKept)
        {
            items.Push(spare);
        }
    }
}
