namespace Engine.Physics;

/// <summary>
/// What a collision-begin notification carries: the other collider, its object, tag and rigid body. One
/// instance per collider is reused, so keep the values you need rather than the notification.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider) => Collider = collider;

    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public string Tag => Collider.Tag;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}
