using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Jitter2's correction constants cannot be set per body, so a maximum depenetration velocity of 0 is done
/// here: for an overlapping pair with a flagged body the contact is registered with both points at their
/// midpoint. The solver then still stops the bodies from moving further into each other but sees no
/// penetration to push out, unless one of the colliders always separates (a wall) or their layers are a
/// separating pair (<see cref="SeparatingLayers"/>). Chains the filter that was in place before. Runs on worker threads.
/// </summary>
internal sealed class DepenetrationFilter : INarrowPhaseFilter
{
    private readonly JWorld world;
    private readonly SeparatingLayers separating;
    private readonly INarrowPhaseFilter? next;

    public DepenetrationFilter(JWorld world, SeparatingLayers separating, INarrowPhaseFilter? next)
    {
        this.world = world;
        this.separating = separating;
        this.next = next;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (next is not null && !next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
        {
            return false;
        }

        if (penetration <= 0f || !(Flagged(shapeA) || Flagged(shapeB)) || Separates(shapeA) || Separates(shapeB) || SeparatingPair(shapeA, shapeB))
        {
            return true;
        }

        var mid = (pointA + pointB) * 0.5f;
        world.RegisterContact(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, mid, mid, normal);
        return false;
    }

    private static bool Flagged(RigidBodyShape shape) => shape is ColliderShape { Owner.NoDepenetration: true };

    private static bool Separates(RigidBodyShape shape) => shape is ColliderShape { Collider.AlwaysSeparates: true };

    private bool SeparatingPair(RigidBodyShape shapeA, RigidBodyShape shapeB) =>
        shapeA is ColliderShape a && shapeB is ColliderShape b && separating.SeparatesUnchecked(a.Layer, b.Layer);
}
