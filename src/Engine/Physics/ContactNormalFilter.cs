using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Rounds the components of a contact normal that are all but zero to exactly zero. A body turned by a hair
/// about an axis it may not turn about (a car frozen to yaw, carrying a tilt of 1e-22 from rounding) gets
/// normals and friction directions with components that small along its frozen axes. Jitter2 takes the
/// reciprocal of the effective mass along each direction, guarding only against exactly zero: along a frozen
/// axis that mass is the square of such a component, far below the smallest normal float, so the reciprocal is
/// infinite, and infinity times a zero velocity poisons both bodies with NaN within the step. With the
/// components exactly zero the frozen direction's mass is exactly zero, and the solver leaves it alone.
/// Turning a normal by at most a micro-radian changes nothing visible. Chains the filter that was in place
/// before. Runs on worker threads.
/// </summary>
internal sealed class ContactNormalFilter : INarrowPhaseFilter
{
    /// <summary>Components below this are rounding, never geometry.</summary>
    internal const float Epsilon = 1e-6f;

    private readonly INarrowPhaseFilter? next;

    public ContactNormalFilter(INarrowPhaseFilter? next) => this.next = next;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (next is not null && !next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
        {
            return false;
        }

        Clean(ref normal);
        return true;
    }

    /// <summary>Sets near-zero components to zero and restores unit length; a normal with nothing left is kept as it was.</summary>
    internal static void Clean(ref JVector normal)
    {
        var n = normal;
        var changed = false;
        if (n.X != 0f && MathF.Abs(n.X) < Epsilon)
        {
            n.X = 0f;
            changed = true;
        }

        if (n.Y != 0f && MathF.Abs(n.Y) < Epsilon)
        {
            n.Y = 0f;
            changed = true;
        }

        if (n.Z != 0f && MathF.Abs(n.Z) < Epsilon)
        {
            n.Z = 0f;
            changed = true;
        }

        if (!changed)
        {
            return;
        }

        var length = n.Length();
        if (length > 0.5f)
        {
            normal = n * (1f / length);
        }
    }
}
