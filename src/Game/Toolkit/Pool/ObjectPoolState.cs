using Engine;

namespace Utilities;

/// <summary>
/// What the object pool holds for one world (the world outlives its scene loads, so pooled objects kept across
/// scenes stay pooled; another world has its own): pooled objects by template and by requested kind, which template each pulled object came from, the count.
/// </summary>
internal sealed class ObjectPoolState
{
    public const int MaxObjectsCount = 10000;

    public readonly Dictionary<Type, Stack<SceneObject>> PushedObjectsType = new();

    public readonly Dictionary<int, Stack<(int Id, SceneObject Object)>> PushedObjects = new();

    /// <summary>Template key by the transform id of every root object pulled or created from a template.</summary>
    public readonly Dictionary<int, int> PulledObjects = new();

    public int CurrentObjectsCount;

    public bool IsLoggingEnabled;
}
