using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The Jitter2 shape of one collider. Jitter shapes carry no user data, so this one carries the collider, the
/// body it belongs to and the values the collision filters read on worker threads (layer, trigger flag).
/// The same shape object moves between bodies for the collider's whole life, which keeps its ShapeId.
/// </summary>
internal sealed class ColliderShape : TransformedShape, IDynamicTreeProxy
{
    public ColliderShape(Collider collider, RigidBodyShape inner)
        : base(inner, JVector.Zero, JMatrix.Identity)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    /// <summary>The body whose Jitter body holds this shape; null while the shape is out of the world.</summary>
    public PhysicsBody? Owner;

    public int Layer;

    public bool IsTrigger;

    /// <summary>The speed the broad phase widens this shape's tree box by (see <see cref="JitterInternals.TreeVelocity"/>).</summary>
    JVector IDynamicTreeProxy.Velocity => JitterInternals.TreeVelocity(this);
}
