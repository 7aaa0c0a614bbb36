namespace Engine.Physics;

/// <summary>
/// What the physics layer keeps on a transform: the moving body it is the origin of and the colliders on its
/// object. Set while either exists, so that the transform is noted in the world's <see cref="MovedTransformJournal"/>
/// when its pose changes.
/// </summary>
internal sealed class TransformWatch
{
    public PhysicsBody? Body;

    public readonly List<Collider> Colliders = new(1);

    public bool IsEmpty => Body is null && Colliders.Count == 0;
}
