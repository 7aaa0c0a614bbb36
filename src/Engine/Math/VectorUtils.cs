using System.Numerics;

namespace Engine;

/// <summary>
/// Vector helpers missing from System.Numerics. Axes: +x right, +y up, +z forward; angles in degrees.
/// </summary>
public static class VectorUtils
{
    /// <summary>Squared distance below which two vectors count as the same point (a distance of 1e-5).</summary>
    private const float EqualDistanceSquared = 1e-10f;

    /// <summary>Below this squared length a vector has no usable direction.</summary>
    private const float DirectionlessSquared = 1e-20f;

    /// <summary>Blend with <paramref name="t"/> clamped to 0..1 (System.Numerics' own Lerp does not clamp).</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, MathUtils.Clamp01(t));

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, MathUtils.Clamp01(t));

    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, t);

    /// <summary>Shortens <paramref name="v"/> to <paramref name="maxLength"/> if longer; a negative limit acts as zero.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        maxLength = MathF.Max(0f, maxLength);
        var lengthSquared = v.LengthSquared();
        return lengthSquared > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(lengthSquared)) : v;
    }

    /// <inheritdoc cref="ClampMagnitude(Vector3, float)"/>
    public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
    {
        maxLength = MathF.Max(0f, maxLength);
        var lengthSquared = v.LengthSquared();
        return lengthSquared > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(lengthSquared)) : v;
    }

    /// <summary>True when the squared length of the difference is below 1e-10.</summary>
    public static bool ApproximatelyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < EqualDistanceSquared;

    /// <inheritdoc cref="ApproximatelyEqual(Vector3, Vector3)"/>
    public static bool ApproximatelyEqual(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < EqualDistanceSquared;

    /// <summary>Moves <paramref name="current"/> in a straight line towards <paramref name="target"/>, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var toTarget = target - current;
        var distance = toTarget.Length();
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }

        return current + (toTarget * (maxDistanceDelta / distance));
    }

    /// <summary>Unsigned angle between two directions, 0..180 degrees; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < DirectionlessSquared || to.LengthSquared() < DirectionlessSquared)
        {
            return 0f;
        }

        // atan2 of |cross| and dot stays accurate for tiny and near-opposite angles, where acos(dot) does not.
        return MathF.Atan2(Vector3.Cross(from, to).Length(), Vector3.Dot(from, to)) * MathUtils.Rad2Deg;
    }

    /// <summary>
    /// <see cref="Angle"/> with the sign of a turn about <paramref name="axis"/>: positive when
    /// <c>QuaternionUtils.AngleAxis(angle, axis)</c> turns <paramref name="from"/> towards <paramref name="to"/>,
    /// so SignedAngle(+z, +x, +y) is +90 (a right turn seen from above).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Removes the part of <paramref name="v"/> along <paramref name="normal"/> (which need not be unit length).</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        var normalLengthSquared = normal.LengthSquared();
        if (normalLengthSquared < DirectionlessSquared)
        {
            return v;
        }

        return v - (normal * (Vector3.Dot(v, normal) / normalLengthSquared));
    }

    /// <summary>Unit vector in the direction of <paramref name="v"/>, or zero (not NaN) when it has none.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        var lengthSquared = v.LengthSquared();
        return lengthSquared < DirectionlessSquared ? Vector3.Zero : v / MathF.Sqrt(lengthSquared);
    }

    /// <summary>
    /// Spherical blend with <paramref name="t"/> clamped to 0..1: the direction turns along the great arc from
    /// <paramref name="a"/> to <paramref name="b"/> while the length changes linearly.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, MathUtils.Clamp01(t));

    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        // The ends exactly, so a tween's last step lands on its target without rounding.
        if (t == 0f)
        {
            return a;
        }

        if (t == 1f)
        {
            return b;
        }

        var lengthA = a.Length();
        var lengthB = b.Length();
        if (lengthA * lengthA < DirectionlessSquared || lengthB * lengthB < DirectionlessSquared)
        {
            // No direction to turn from or to: only the length can change.
            return Vector3.Lerp(a, b, t);
        }

        var from = a / lengthA;
        var to = b / lengthB;
        var dot = System.Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        var length = lengthA + ((lengthB - lengthA) * t);
        if (dot > 0.9995f)
        {
            return SafeNormalize(Vector3.Lerp(from, to, t)) * length;
        }

        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: any perpendicular arc will do; pick one that is stable for a given input.
            axis = Vector3.Cross(from, MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }

        var angle = MathF.Acos(dot) * t;
        var turned = Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
        return turned * length;
    }
}
