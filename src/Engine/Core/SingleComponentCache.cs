using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Whether a component kind carries <see cref="SingleComponentAttribute"/>, worked out once per type.</summary>
internal static class SingleComponentCache
{
    private static readonly ConcurrentDictionary<Type, bool> Flags = new();

    public static bool Of(Type type) => Flags.GetOrAdd(type, static t => t.GetCustomAttribute<SingleComponentAttribute>(inherit: true) is not null);
}
