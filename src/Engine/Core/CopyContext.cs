namespace Engine;

/// <summary>
/// The mapping from a template's objects and components to their copies during one copy. References that
/// point into the copied tree are remapped; references outside it (other objects, shared assets) stay.
/// The world reuses it for its next copy: it is valid only during the copy (<see cref="Component.OnCopiedFrom"/>).
/// </summary>
public sealed class CopyContext
{
    private readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject copy) => map[original] = copy;

    /// <summary>Forgets the mapping, keeping the room it took, for the world's next copy.</summary>
    internal void Clear() => map.Clear();

    /// <summary>The copy of <paramref name="original"/> when it lies inside the copied tree, else the original.</summary>
    public T Remap<T>(T original) where T : class
    {
        if (original is EngineObject e && map.TryGetValue(e, out var copy) && copy is T t)
        {
            return t;
        }

        return original;
    }
}
