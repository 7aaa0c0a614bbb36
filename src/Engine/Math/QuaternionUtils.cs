using System.Numerics;

namespace Engine;

/// <summary>
/// Rotation helpers in the game's convention: +x right, +y up, +z forward, angles in degrees.
/// <para>
/// System.Numerics already rotates the way the game wants: <c>Quaternion.CreateFromAxisAngle(UnitY, +90°)</c>
/// turns +z to +x, i.e. a positive yaw is a right turn seen from above; a positive angle about +x tilts +z
/// down to -y, and about +z turns +x up to +y. So these helpers only add degrees, clamping and
/// degenerate-input handling on top of it; no sign flips are needed.
/// </para>
/// </summary>
public static class QuaternionUtils
{
    /// <summary>Squared sine of the angle between forward and up below which they count as parallel.</summary>
    private const float ParallelSineSquared = 1e-10f;

    /// <summary>
    /// Horizontal length of the forward axis below which pitch counts as ±90 and roll is folded into yaw. Folding
    /// then moves the rotation by at most about 2e-4 degrees, while yaw and roll above it are still well defined.
    /// </summary>
    private const double GimbalLockHorizontal = 1e-6;

    /// <summary>Rotation that maps +z to <paramref name="forward"/> with +y kept as upright as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// Rotation that maps +z to <paramref name="forward"/> (any length) and +y to the direction closest to
    /// <paramref name="up"/> that is perpendicular to it. A zero forward gives identity. When forward is parallel to
    /// up (or up is zero) the roll is undefined, so a stable choice is made instead: +y for a level forward,
    /// and for a straight up or down forward the result of pitching there from identity.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = VectorUtils.SafeNormalize(forward);
        if (f == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        var right = Vector3.Cross(VectorUtils.SafeNormalize(up), f);
        if (right.LengthSquared() < ParallelSineSquared)
        {
            right = Vector3.Cross(FallbackUp(f), f);
        }

        right = Vector3.Normalize(right);
        var trueUp = Vector3.Cross(f, right);

        // System.Numerics matrices act on row vectors, so the rows are the images of +x, +y and +z.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>
    /// Rotation by <paramref name="zDegrees"/> about z, then <paramref name="xDegrees"/> about x, then
    /// <paramref name="yDegrees"/> about y (yaw last, in world axes), so Euler(0, 90, 0) turns +z to +x.
    /// </summary>
    public static Quaternion Euler(float xDegrees, float yDegrees, float zDegrees) =>
        // CreateFromYawPitchRoll applies roll (z), then pitch (x), then yaw (y): exactly this order.
        Quaternion.CreateFromYawPitchRoll(
            yDegrees * MathUtils.Deg2Rad,
            xDegrees * MathUtils.Deg2Rad,
            zDegrees * MathUtils.Deg2Rad);

    /// <inheritdoc cref="Euler(float, float, float)"/>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Angles that <see cref="Euler(float, float, float)"/> turns back into <paramref name="q"/>, each in [0, 360).
    /// Pitch comes out within ±90 (so as 0..90 or 270..360); looking straight up or down, roll is folded into yaw
    /// and returned as 0.
    /// </summary>
    public static Vector3 EulerAngles(Quaternion q)
    {
        // Worked in double: near straight up or down, yaw and roll come from tiny differences that float noise
        // would swamp, and the angles would no longer rebuild the same rotation.
        var length = Math.Sqrt(((double)q.X * q.X) + ((double)q.Y * q.Y) + ((double)q.Z * q.Z) + ((double)q.W * q.W));
        if (length == 0)
        {
            return Vector3.Zero;
        }

        double x = q.X / length, y = q.Y / length, z = q.Z / length, w = q.W / length;

        // Images of +z, and the heights of the images of +x and +y. For q = yaw * pitch * roll:
        // forward = (cos p sin y, -sin p, cos p cos y), right.y = sin r cos p, up.y = cos r cos p.
        var forwardX = 2 * ((x * z) + (w * y));
        var forwardY = 2 * ((y * z) - (w * x));
        var forwardZ = 1 - (2 * ((x * x) + (y * y)));
        var rightY = 2 * ((x * y) + (w * z));
        var upY = 1 - (2 * ((x * x) + (z * z)));

        var horizontal = Math.Sqrt((forwardX * forwardX) + (forwardZ * forwardZ));
        var pitch = Math.Atan2(-forwardY, horizontal);
        double yaw;
        double roll;
        if (horizontal > GimbalLockHorizontal)
        {
            yaw = Math.Atan2(forwardX, forwardZ);
            roll = Math.Atan2(rightY, upY);
        }
        else
        {
            // Straight up or down only yaw minus (or plus) roll is defined; take roll as 0, so right = (cos y, 0, -sin y).
            var rightX = 1 - (2 * ((y * y) + (z * z)));
            var rightZ = 2 * ((x * z) - (w * y));
            yaw = Math.Atan2(-rightZ, rightX);
            roll = 0;
        }

        return new Vector3(WrapDegrees(pitch), WrapDegrees(yaw), WrapDegrees(roll));
    }

    /// <summary>
    /// Rotation of <paramref name="degrees"/> about <paramref name="axis"/> (any length), with the same handedness as
    /// <see cref="Euler(float, float, float)"/>: AngleAxis(90, +y) turns +z to +x. A zero axis gives identity.
    /// </summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var unitAxis = VectorUtils.SafeNormalize(axis);
        return unitAxis == Vector3.Zero
            ? Quaternion.Identity
            : Quaternion.CreateFromAxisAngle(unitAxis, degrees * MathUtils.Deg2Rad);
    }

    /// <summary>
    /// Normalised linear blend, <paramref name="t"/> clamped to 0..1, along the shorter way round. Cheaper than
    /// <see cref="Slerp"/> and fine for small steps, but its speed is not constant over large angles.
    /// </summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = MathUtils.Clamp01(t);
        // q and -q are the same rotation; blending towards the one on a's side is the short way.
        if (Quaternion.Dot(a, b) < 0f)
        {
            b = Quaternion.Negate(b);
        }

        return Quaternion.Normalize((a * (1f - t)) + (b * t));
    }

    /// <summary>Constant-speed blend, <paramref name="t"/> clamped to 0..1, along the shorter way round.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) =>
        // System.Numerics' Slerp already flips to the short way but neither clamps nor renormalises.
        Quaternion.Normalize(Quaternion.Slerp(a, b, MathUtils.Clamp01(t)));

    /// <summary>Angle of the rotation that takes <paramref name="a"/> to <paramref name="b"/>, 0..180 degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var difference = Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        var sine = new Vector3(difference.X, difference.Y, difference.Z).Length();
        // atan2 keeps small angles accurate, where acos of a dot product near 1 loses them.
        return 2f * MathF.Atan2(sine, MathF.Abs(difference.W)) * MathUtils.Rad2Deg;
    }

    /// <summary>
    /// Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegreesDelta"/>,
    /// never past it; a negative step does not move.
    /// </summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        if (angle <= maxDegreesDelta)
        {
            return to;
        }

        return Slerp(from, to, MathF.Max(0f, maxDegreesDelta) / angle);
    }

    private static Vector3 FallbackUp(Vector3 unitForward)
    {
        if (MathF.Abs(unitForward.Y) < 0.999f)
        {
            return Vector3.UnitY;
        }

        // Looking straight up, the top of the view leans back (-z); straight down, it leans forward (+z).
        return unitForward.Y > 0f ? -Vector3.UnitZ : Vector3.UnitZ;
    }

    private static float WrapDegrees(double radians)
    {
        var wrapped = (float)(radians * (180.0 / Math.PI)) % 360f;
        if (wrapped < 0f)
        {
            wrapped += 360f;
        }

        // A tiny negative angle plus 360 rounds to exactly 360 in float.
        return wrapped >= 360f ? 0f : wrapped;
    }
}
