using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The Jitter2 shape of one collider. Jitter shapes carry no user data, so this one carries the collider, the
/// body it belongs to and the values the collision filters read on worker threads (layer, trigger flag).
/// The same shape object moves between bodies for the collider's whole life, which keeps its ShapeId. Once its
/// collider is destroyed it waits among the physics' spares (<see cref="ShapeSpares"/>) and serves a later
/// collider of the same kind under fresh ids, instead of a new shape being made for every collider made in play.
/// </summary>
internal sealed class ColliderShape : TransformedShape, IDynamicTreeProxy
{
    public ColliderShape(Collider collider, RigidBodyShape inner)
        : base(inner, JVector.Zero, JMatrix.Identity)
    {
        Collider = collider;
    }

    public Collider Collider { get; private set; }

    /// <summary>Out of the world and of its collider: back to the pose and values of a shape just made.</summary>
    public void Release()
    {
        Owner = null;
        Layer = 0;
        IsTrigger = false;
        Translation = JVector.Zero;
        Transformation = JMatrix.Identity;
    }

    /// <summary>Serves <paramref name="collider"/> as a new shape would: fresh ids, taken in the order a new shape takes them.</summary>
    public void Serve(Collider collider)
    {
        JitterInternals.RenewShapeIds(this);
        Collider = collider;
    }

    /// <summary>The body whose Jitter body holds this shape; null while the shape is out of the world.</summary>
    public PhysicsBody? Owner;

    public int Layer;

    public bool IsTrigger;

    /// <summary>The speed the broad phase widens this shape's tree box by (see <see cref="JitterInternals.TreeVelocity"/>).</summary>
    JVector IDynamicTreeProxy.Velocity => JitterInternals.TreeVelocity(this);
}
