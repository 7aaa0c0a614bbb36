using System.Runtime.CompilerServices;
using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// Handlers made once for a component object and kept with it for as long as the object lives, across the lives
/// that recycling gives it: a car rebuilt from spares brings back its old components, reset as new, and wiring
/// them made a dozen delegates at every respawn. A weak table, so a component that is never recycled takes its
/// handlers with it when it is collected.
/// </summary>
internal sealed class KeptHandlers
{
    private readonly ConditionalWeakTable<Component, object> table = new();

    public static KeptHandlers Of(World world) => world.Service(static _ => new KeptHandlers());

    /// <summary>The handlers kept for <paramref name="owner"/>, made and kept now if it has none.</summary>
    public T For<T>(Component owner)
        where T : class, new()
    {
        if (table.TryGetValue(owner, out var kept) && kept is T handlers)
        {
            return handlers;
        }

        handlers = new T();
        table.AddOrUpdate(owner, handlers);
        return handlers;
    }
}
