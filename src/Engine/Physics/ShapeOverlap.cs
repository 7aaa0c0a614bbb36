using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Whether two colliders' shapes overlap now, for the trigger queries. A sphere against a box or another sphere
/// is answered in closed form: a bot's senses are spheres and car bodies are boxes, and among a hundred cars these
/// pairs run to tens of thousands a step, where the general support-map test costs ten times as much. Every other
/// pair goes to Jitter2's narrow phase. A collider's shape carries only a rotation (its scale is baked into the
/// box's size or the sphere's radius), so the closed forms are exact; only a contact within rounding of touching
/// may be judged differently. Safe on worker threads: nothing is written.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Test(ColliderShape a, JBody bodyA, ColliderShape b, JBody bodyB)
    {
        var innerA = a.OriginalShape;
        var innerB = b.OriginalShape;
        if (innerA is SphereShape sphereA)
        {
            if (innerB is BoxShape boxB)
            {
                return SphereBox(sphereA.Radius, Centre(a, bodyA), boxB, b, bodyB);
            }

            if (innerB is SphereShape sphereB)
            {
                var reach = sphereA.Radius + sphereB.Radius;
                return (Centre(a, bodyA) - Centre(b, bodyB)).LengthSquared() <= reach * reach;
            }
        }
        else if (innerB is SphereShape sphere && innerA is BoxShape box)
        {
            return SphereBox(sphere.Radius, Centre(b, bodyB), box, a, bodyA);
        }

        return NarrowPhase.Overlap(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
    }

    /// <summary>Where the shape's own origin is in the world: the body's pose applied to the shape's offset.</summary>
    private static JVector Centre(ColliderShape shape, JBody body) =>
        body.Position + JVector.Transform(shape.Translation, body.Orientation);

    /// <summary>The sphere's centre taken into the box's frame, then its distance to the nearest point of the box.</summary>
    private static bool SphereBox(float radius, JVector centre, BoxShape box, ColliderShape boxShape, JBody boxBody)
    {
        var inBody = JVector.ConjugatedTransform(centre - Centre(boxShape, boxBody), boxBody.Orientation);
        var local = JVector.TransposedTransform(inBody, boxShape.Transformation);
        var half = box.Size * 0.5f;
        var dx = MathF.Max(MathF.Abs(local.X) - half.X, 0f);
        var dy = MathF.Max(MathF.Abs(local.Y) - half.Y, 0f);
        var dz = MathF.Max(MathF.Abs(local.Z) - half.Z, 0f);
        return (dx * dx) + (dy * dy) + (dz * dz) <= radius * radius;
    }
}
