using System.Runtime.CompilerServices;
using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// Handlers made once for a component object and kept with it for as long as the object lives, across the lives
/// that recycling gives it: a car rebuilt from spares brings back its old components, reset as new, and wiring
/// them made a dozen delegates at every respawn. One weak table for each kind of handlers, as one component may
/// keep several (a bot keeps its own and, as a car, its growth request): a single table kept one of them and each
/// life made the other anew. Weak, so a component that is never recycled takes its handlers with it when it is
/// collected.
/// </summary>
internal sealed class KeptHandlers
{
    private readonly Dictionary<Type, ConditionalWeakTable<Component, object>> tables = new();

    public static KeptHandlers Of(World world) => world.Service(static _ => new KeptHandlers());

    /// <summary>The handlers of kind <typeparamref name="T"/> kept for <paramref name="owner"/>, made and kept now if it has none.</summary>
    public T For<T>(Component owner)
        where T : class, new()
    {
        if (!tables.TryGetValue(typeof(T), out var table))
        {
            table = new ConditionalWeakTable<Component, object>();
            tables.Add(typeof(T), table);
        }

        if (table.TryGetValue(owner, out var kept))
        {
            return (T)kept;
        }

        var handlers = new T();
        table.Add(owner, handlers);
        return handlers;
    }
}
