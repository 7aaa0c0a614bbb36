namespace Engine.Physics;

/// <summary>
/// What a collision-begin notification carries: the other collider, its object, tag and rigid body. A value,
/// so that a collider's first collision makes no object: every block that leaves a car is a new collider.
/// </summary>
public readonly struct Collision
{
    public Collision(Collider collider) => Collider = collider;

    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public string Tag => Collider.Tag;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}
