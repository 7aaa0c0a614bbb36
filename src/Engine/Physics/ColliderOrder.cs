namespace Engine.Physics;

/// <summary>Orders colliders by shape id, which follows creation order: the stable order of events and queries.</summary>
internal static class ColliderOrder
{
    /// <summary>
    /// A cached delegate: <see cref="List{T}.Sort(Comparison{T})"/> allocates nothing with it, while sorting
    /// with an <see cref="IComparer{T}"/> wraps the comparer in a new delegate on every call.
    /// </summary>
    public static readonly Comparison<Collider> ByShapeId = static (x, y) => x.ShapeId.CompareTo(y.ShapeId);
}
