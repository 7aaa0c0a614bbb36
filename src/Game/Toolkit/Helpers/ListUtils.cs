using Engine;

namespace Utilities;

public static class ListUtils
{
    /// <summary>A uniformly drawn element, from the current world's seeded random numbers; an empty list is an error.</summary>
    public static T Random<T>(this IReadOnlyList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            throw new ArgumentException("Cannot pick from an empty list.", nameof(list));
        }

        var random = (World.Current ?? throw new InvalidOperationException("No current world for random numbers.")).Random;
        return list[random.Range(0, list.Count)];
    }
}
