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

    /// <summary>
    /// The speed the broad phase widens this shape's tree box by. Jitter takes the body's linear velocity, which
    /// leaves out the shape swinging round the centre of mass: on a turning car every outer cube left its box
    /// within a step or two and was taken out of the tree and put back (a third of all car shapes each step with
    /// a hundred cars). Adding the turn's speed at this shape keeps its box ahead of it. Only the tree's boxes
    /// change, and contacts are found from the shapes' own boxes, so the simulation stays the same.
    /// </summary>
    JVector IDynamicTreeProxy.Velocity
    {
        get
        {
            if (RigidBody is not { } body)
            {
                return JVector.Zero;
            }

            var velocity = body.Velocity;
            var turn = body.AngularVelocity;
            if (Owner is { } owner)
            {
                turn += owner.SteerAngularVelocity.ToJitter();
            }

            if (turn.LengthSquared() < 1e-6f)
            {
                return velocity;
            }

            var box = WorldBoundingBox;
            var arm = (box.Min + box.Max) * 0.5f - body.Position;
            return velocity + JVector.Cross(turn, arm);
        }
    }
}
