using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Whether two colliders' shapes overlap now, for the trigger queries. Spheres and boxes are answered in closed
/// form: a bot's senses are spheres, car bodies, drills and loose blocks are boxes, and among a hundred cars these
/// pairs run to tens of thousands a step, where the general support-map test costs several times as much. Any
/// other pair goes to Jitter2's narrow phase. A collider's shape carries only a rotation (its scale is baked into the
/// box's size or the sphere's radius), so the closed forms are exact; only a contact within rounding of touching
/// may be judged differently. Safe on worker threads: nothing is written.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Test(ColliderShape a, JBody bodyA, ColliderShape b, JBody bodyB) =>
        Test(a, new Pose(bodyA.Orientation, bodyA.Position), b, new Pose(bodyB.Orientation, bodyB.Position));

    /// <summary>The same, with the bodies' poses given (as read from their simulation data).</summary>
    public static bool Test(ColliderShape a, in Pose bodyA, ColliderShape b, in Pose bodyB)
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
        else if (innerA is BoxShape boxA)
        {
            if (innerB is SphereShape sphere)
            {
                return SphereBox(sphere.Radius, Centre(b, bodyB), boxA, a, bodyA);
            }

            if (innerB is BoxShape boxB)
            {
                return BoxBox(boxA, a, bodyA, boxB, b, bodyB);
            }
        }

        return NarrowPhase.Overlap(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
    }

    /// <summary>Where the shape's own origin is in the world: the body's pose applied to the shape's offset.</summary>
    private static JVector Centre(ColliderShape shape, in Pose body) =>
        body.Position + JVector.Transform(shape.Translation, body.Orientation);

    /// <summary>
    /// The separating-axis test of two oriented boxes: their faces' normals and the cross products of their edges,
    /// fifteen axes in all. A small allowance on the rotation terms keeps nearly parallel edges, whose cross
    /// products are almost zero, from being taken for a gap.
    /// </summary>
    private static bool BoxBox(BoxShape boxA, ColliderShape a, in Pose bodyA, BoxShape boxB, ColliderShape b, in Pose bodyB)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        Axes(a, bodyA, axesA);
        Axes(b, bodyB, axesB);
        var ea = (boxA.Size * 0.5f).ToNumerics();
        var eb = (boxB.Size * 0.5f).ToNumerics();
        var offset = (Centre(b, bodyB) - Centre(a, bodyA)).ToNumerics();

        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                r[(i * 3) + j] = Vector3.Dot(axesA[i], axesB[j]);
                absR[(i * 3) + j] = MathF.Abs(r[(i * 3) + j]) + 1e-6f;
            }
        }

        Span<float> t = stackalloc float[3];
        for (var i = 0; i < 3; i++)
        {
            t[i] = Vector3.Dot(offset, axesA[i]);
        }

        // The faces of A, then the faces of B.
        for (var i = 0; i < 3; i++)
        {
            var reach = Get(ea, i) + (Get(eb, 0) * absR[i * 3]) + (Get(eb, 1) * absR[(i * 3) + 1]) + (Get(eb, 2) * absR[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > reach)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var reach = (ea.X * absR[j]) + (ea.Y * absR[3 + j]) + (ea.Z * absR[6 + j]) + Get(eb, j);
            var along = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            if (MathF.Abs(along) > reach)
            {
                return false;
            }
        }

        // The edge pairs: the axis A_i x B_j, written out in A's frame.
        for (var i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                var reachA = (Get(ea, i1) * absR[(i2 * 3) + j]) + (Get(ea, i2) * absR[(i1 * 3) + j]);
                var reachB = (Get(eb, j1) * absR[(i * 3) + j2]) + (Get(eb, j2) * absR[(i * 3) + j1]);
                var along = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                if (MathF.Abs(along) > reachA + reachB)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The box's three axes in the world: the shape's rotation inside its body, then the body's.</summary>
    private static void Axes(ColliderShape shape, in Pose body, Span<Vector3> axes)
    {
        var m = shape.Transformation;
        var q = body.Orientation;
        axes[0] = JVector.Transform(new JVector(m.M11, m.M21, m.M31), q).ToNumerics();
        axes[1] = JVector.Transform(new JVector(m.M12, m.M22, m.M32), q).ToNumerics();
        axes[2] = JVector.Transform(new JVector(m.M13, m.M23, m.M33), q).ToNumerics();
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>The sphere's centre taken into the box's frame, then its distance to the nearest point of the box.</summary>
    private static bool SphereBox(float radius, JVector centre, BoxShape box, ColliderShape boxShape, in Pose boxBody)
    {
        var inBody = JVector.ConjugatedTransform(centre - Centre(boxShape, boxBody), boxBody.Orientation);
        var local = JVector.TransposedTransform(inBody, boxShape.Transformation);
        var half = box.Size * 0.5f;
        var dx = MathF.Max(MathF.Abs(local.X) - half.X, 0f);
        var dy = MathF.Max(MathF.Abs(local.Y) - half.Y, 0f);
        var dz = MathF.Max(MathF.Abs(local.Z) - half.Z, 0f);
        return (dx * dx) + (dy * dy) + (dz * dz) <= radius * radius;
    }

    /// <summary>A body's orientation and position.</summary>
    public readonly record struct Pose(JQuaternion Orientation, JVector Position);
}
