namespace Engine.Physics;

/// <summary>
/// The shapes of destroyed colliders, kept per collider type to serve the next collider of that type: a match
/// destroys a block's collider at every pick-up and makes one for every slot copy and respawned car. A spare is
/// out of the world and reset (<see cref="ColliderShape.Release"/>); taken, it gets fresh ids in the order a new
/// shape would (<see cref="ColliderShape.Serve"/>), so a run goes exactly as with new shapes.
/// </summary>
internal sealed class ShapeSpares
{
    /// <summary>Spares kept per collider type at most; more are left to the collector.</summary>
    public const int MaxPerType = 4096;

    private readonly Dictionary<Type, Stack<ColliderShape>> spares = new();

    public int Count { get; private set; }

    /// <summary>Keeps the shape of a destroyed collider, which must have left the world.</summary>
    public void Keep(ColliderShape shape)
    {
        var type = shape.Collider.GetType();
        if (!spares.TryGetValue(type, out var stack))
        {
            stack = new Stack<ColliderShape>();
            spares[type] = stack;
        }

        if (stack.Count >= MaxPerType)
        {
            return;
        }

        shape.Release();
        stack.Push(shape);
        Count++;
    }

    /// <summary>Gives every kind's stack of spares room for <paramref name="count"/>, so that keeping spares grows none in play.</summary>
    public void Reserve(int count)
    {
        foreach (var stack in spares.Values)
        {
            stack.EnsureCapacity(Math.Min(count, MaxPerType));
        }
    }

    /// <summary>A spare shape now serving <paramref name="collider"/>, or null when none of its type is kept.</summary>
    public ColliderShape? Take(Collider collider)
    {
        if (!spares.TryGetValue(collider.GetType(), out var stack) || !stack.TryPop(out var shape))
        {
            return null;
        }

        Count--;
        shape.Serve(collider);
        return shape;
    }
}
