/*
 * Pins down the numeric behaviour of QuaternionUtils, VectorUtils, MathUtils and Color, with no
 * scene or physics involved. Rotations are mostly judged by where they send a vector or by the
 * angle between two quaternions, because q and -q are the same rotation although their components
 * differ. The rotation tests lean on one another: Yaw goes through AngleAxis, and
 * AssertSameRotation goes through Angle. When many of them fail together, look first at the tests
 * of AngleAxis and Angle. Angles are in degrees, and the tests share no mutable state.
 */
using System.Numerics;

// Not Engine.Tests.Math: a namespace of that name would hide System.Math from every test below Engine.Tests.
namespace Engine.Tests;

public sealed class MathTests
{
    /// <summary>
    /// Compares the straight-line distance, not component by component. A NaN in the actual vector
    /// makes the distance NaN and the comparison false, so it fails the assertion.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The limit is a thousandth of a degree. It accepts q and -q as equal only because Angle
    /// ignores the sign, which QuaternionAngleIgnoresSignAndStaysAccurateForSmallAngles checks.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(QuaternionUtils.Angle(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A turn about +y, so Yaw(90) takes +z to +x.
    /// </summary>
    private static Quaternion Yaw(float degrees) => QuaternionUtils.AngleAxis(degrees, Vector3.UnitY);

    // forward, up, where +x must end up, where +y must end up.
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> LookRotations => new()
    {
        { Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitY },
        { -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitY },
        { -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX, Vector3.UnitY },
        // Lengths of forward and up must not matter.
        { new Vector3(3f, 0f, 4f), new Vector3(0f, 5f, 0f), new Vector3(0.8f, 0f, -0.6f), Vector3.UnitY },
        // Up is only a hint: the result's up is the nearest direction perpendicular to forward.
        { new Vector3(1f, 1f, 0f), Vector3.UnitY, -Vector3.UnitZ, Vector3.Normalize(new Vector3(-1f, 1f, 0f)) },
        // Forward parallel to up: pitched straight up or down without rolling.
        { Vector3.UnitY, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ },
        { -Vector3.UnitY, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ },
        { Vector3.UnitX, Vector3.UnitX * 2f, -Vector3.UnitZ, Vector3.UnitY },
        { new Vector3(0f, 0f, 1f), Vector3.Zero, Vector3.UnitX, Vector3.UnitY },
    };

    /// <summary>
    /// Checking all three axes rules out a mirrored or rolled result that would still point forward
    /// correctly. For forward (3, 0, 4) the direction is (0.6, 0, 0.8), and up cross forward gives
    /// the expected right of (0.8, 0, -0.6).
    /// </summary>
    [Theory]
    [MemberData(nameof(LookRotations))]
    public void LookRotationMapsTheAxes(Vector3 forward, Vector3 up, Vector3 expectedRight, Vector3 expectedUp)
    {
        var q = QuaternionUtils.LookRotation(forward, up);

        // Transform only rotates without scaling when the quaternion has unit length, so this
        // comes before the axis checks.
        Assert.Equal(1f, q.Length(), 5);
        AssertClose(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
        AssertClose(expectedRight, Vector3.Transform(Vector3.UnitX, q));
        AssertClose(expectedUp, Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void LookRotationAgreesWithYawAndTreatsZeroForwardAsIdentity()
    {
        // Without an up argument the call must still give a plain yaw: looking along +x is a turn
        // of 90 degrees about +y.
        AssertSameRotation(QuaternionUtils.Euler(0f, 90f, 0f), QuaternionUtils.LookRotation(Vector3.UnitX));
        // A zero vector has no direction and normalising it would give NaN, so the exact identity
        // is required.
        Assert.Equal(Quaternion.Identity, QuaternionUtils.LookRotation(Vector3.Zero));
    }

    // Positive angles: yaw turns +z right to +x, pitch tilts +z down to -y, roll turns +x up to +y.
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 5f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    public void AngleAxisTurnsByNinetyDegreesInTheGamesHandedness(
        float ax, float ay, float az, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        // The last row passes an axis of length 5 and expects the same turn as the unit axis, so
        // the axis length must not leak into the angle or the quaternion's length.
        var q = QuaternionUtils.AngleAxis(90f, new Vector3(ax, ay, az));

        AssertClose(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), q));
    }

    [Fact]
    public void EulerYawOfNinetyTurnsForwardToRight()
    {
        // Fixes the argument order: the middle argument is the turn about y.
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, QuaternionUtils.Euler(0f, 90f, 0f)));
    }

    [Theory]
    [InlineData(30f, 60f, 45f)]
    [InlineData(-20f, 200f, 10f)]
    [InlineData(89f, 10f, -170f)]
    public void EulerAppliesZThenXThenY(float x, float y, float z)
    {
        // No component is zero, so a turn about any of the three axes moves this vector and a
        // wrong order shows up.
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        // The innermost call acts first, so this reads z, then x, then y, with the axes staying
        // fixed in the world throughout.
        var stepByStep = Vector3.Transform(
            Vector3.Transform(Vector3.Transform(v, QuaternionUtils.AngleAxis(z, Vector3.UnitZ)), QuaternionUtils.AngleAxis(x, Vector3.UnitX)),
            QuaternionUtils.AngleAxis(y, Vector3.UnitY));

        AssertClose(stepByStep, Vector3.Transform(v, QuaternionUtils.Euler(x, y, z)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(-30f, -90f, -45f, 330f, 270f, 315f)]
    [InlineData(80f, 359f, 181f, 80f, 359f, 181f)]
    [InlineData(0f, 720.5f, 0f, 0f, 0.5f, 0f)]
    [InlineData(-1e-4f, 0f, 0f, 359.9999f, 0f, 0f)]
    public void EulerAnglesRecoversTheAnglesInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        // Negative angles come back with 360 added, so -30 becomes 330, and whole turns drop out,
        // so 720.5 becomes 0.5.
        var angles = QuaternionUtils.EulerAngles(QuaternionUtils.Euler(x, y, z));

        // The tolerance is wider than the default because it is in degrees: near 360 neighbouring
        // floats are already about 3e-5 apart, before any error from the trigonometry.
        AssertClose(new Vector3(ex, ey, ez), angles, 2e-3f);
        // The distance check alone would let -0.001 pass for 0, so the range is checked
        // separately.
        Assert.All([angles.X, angles.Y, angles.Z], a => Assert.InRange(a, 0f, 359.99999f));
    }

    // Pitch beyond 90 and straight up or down have other angle triples for the same rotation.
    [Theory]
    [InlineData(90f, 40f, 25f)]
    [InlineData(-90f, 40f, 25f)]
    [InlineData(120f, 10f, 10f)]
    [InlineData(89.999f, 300f, 70f)]
    public void EulerAnglesGivesTheSameRotationWhereAnglesAreAmbiguous(float x, float y, float z)
    {
        // Comparing angles would be wrong here. Pitch 120, yaw 10, roll 10 is the same rotation as
        // pitch 60, yaw 190, roll 190. At pitch 90 only yaw minus roll counts, so (90, 40, 25)
        // equals (90, 15, 0).
        var q = QuaternionUtils.Euler(x, y, z);

        AssertSameRotation(q, QuaternionUtils.Euler(QuaternionUtils.EulerAngles(q)));
    }

    [Theory]
    [InlineData(-1f, 10f)]
    [InlineData(0f, 10f)]
    [InlineData(0.25f, 12.5f)]
    [InlineData(1f, 20f)]
    [InlineData(3f, 20f)]
    public void LerpsClampTButUnclampedVariantsDoNot(float t, float expected)
    {
        // The expected column holds the clamped result: t = -1 stays at 10 and t = 3 stays at 20.
        Assert.Equal(expected, MathUtils.Lerp(10f, 20f, t), 5);
        AssertClose(new Vector3(expected, 0f, -expected), VectorUtils.Lerp(new Vector3(10f, 0f, -10f), new Vector3(20f, 0f, -20f), t));
        Assert.Equal(new Vector2(expected, 1f), VectorUtils.Lerp(new Vector2(10f, 1f), new Vector2(20f, 1f), t));
        // Dividing by 20 maps the 10 to 20 range onto red from 0.5 to 1; at t = 0.25 that is 12.5
        // / 20 = 0.625, which a float holds exactly.
        Assert.Equal(new Color(expected / 20f, 0f, 0f), Color.Lerp(new Color(0.5f, 0f, 0f), new Color(1f, 0f, 0f), t));
        // The unclamped forms run past both ends: t = 3 gives 40 and t = -1 gives 0.
        Assert.Equal(10f + (10f * t), MathUtils.LerpUnclamped(10f, 20f, t), 5);
        Assert.Equal(10f + (10f * t), VectorUtils.LerpUnclamped(new Vector2(10f), new Vector2(20f), t).X, 5);
    }

    public static TheoryData<string> QuaternionBlends => new() { "Lerp", "Slerp" };

    /// <summary>
    /// Any kind other than "Lerp" runs Slerp, so a new entry in QuaternionBlends needs its own
    /// branch here.
    /// </summary>
    private static Quaternion Blend(string kind, Quaternion a, Quaternion b, float t) =>
        kind == "Lerp" ? QuaternionUtils.Lerp(a, b, t) : QuaternionUtils.Slerp(a, b, t);

    [Theory]
    [MemberData(nameof(QuaternionBlends))]
    public void QuaternionBlendsClampTAndReturnUnitQuaternions(string kind)
    {
        var a = Yaw(10f);
        var b = Yaw(70f);

        AssertSameRotation(a, Blend(kind, a, b, -2f));
        AssertSameRotation(b, Blend(kind, a, b, 5f));
        // Halfway is the one inner point where a normalised Lerp and a Slerp agree, so both kinds
        // can share this expectation.
        AssertSameRotation(Yaw(40f), Blend(kind, a, b, 0.5f));
        // An input three times too long must still give a unit result.
        Assert.Equal(1f, Blend(kind, a, b * 3f, 0.3f).Length(), 5);
    }

    [Theory]
    [MemberData(nameof(QuaternionBlends))]
    public void QuaternionBlendsTakeTheShortWay(string kind)
    {
        // -q is the same rotation as q but lies on the far side, so a naive blend would swing the long way round.
        var a = Yaw(-30f);
        // The dot product of the two is cos 30 = 0.87 before the negation and -0.87 after it. The
        // short way passes yaw 0 at the middle, the long way yaw 180.
        var b = Quaternion.Negate(Yaw(30f));

        AssertSameRotation(Quaternion.Identity, Blend(kind, a, b, 0.5f));
    }

    [Fact]
    public void QuaternionAngleIgnoresSignAndStaysAccurateForSmallAngles()
    {
        Assert.Equal(170f, QuaternionUtils.Angle(Quaternion.Identity, Yaw(170f)), 3);
        // A yaw of 190 is 170 the other way round; the result stays within 0 to 180.
        Assert.Equal(170f, QuaternionUtils.Angle(Quaternion.Identity, Yaw(190f)), 3);
        Assert.Equal(0f, QuaternionUtils.Angle(Yaw(50f), Quaternion.Negate(Yaw(50f))), 3);
        // The cosine of half of 0.01 degrees rounds to 1 in a float, so an arccosine of the dot
        // product would return 0 here.
        Assert.Equal(0.01f, QuaternionUtils.Angle(Yaw(20f), Yaw(20.01f)), 4);
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(200f, 90f)]
    [InlineData(-10f, 0f)]
    public void RotateTowardsStepsAtMostTheGivenAngle(float maxDegrees, float expectedYaw)
    {
        // The target is 90 degrees away: 30 is a partial step, 200 stops at the target, and -10
        // must stay put instead of turning away from it.
        AssertSameRotation(Yaw(expectedYaw), QuaternionUtils.RotateTowards(Quaternion.Identity, Yaw(90f), maxDegrees));
    }

    [Theory]
    [InlineData(10f, 3f, 4f)]
    [InlineData(5f, 3f, 4f)]
    [InlineData(2.5f, 1.5f, 2f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    public void ClampMagnitudeShortensOnlyLongerVectors(float maxLength, float ex, float ey)
    {
        // The vector has length 5, so a limit of 2.5 halves it and 5 leaves it alone. A negative
        // limit must give zero; plain scaling by -1 / 5 would flip the vector.
        AssertClose(new Vector3(ex, ey, 0f), VectorUtils.ClampMagnitude(new Vector3(3f, 4f, 0f), maxLength));
        var clamped2 = VectorUtils.ClampMagnitude(new Vector2(3f, 4f), maxLength);
        AssertClose(new Vector3(ex, ey, 0f), new Vector3(clamped2, 0f));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1e-6f, true)]
    [InlineData(-1e-6f, true)]
    [InlineData(1e-4f, false)]
    [InlineData(-1e-4f, false)]
    public void VectorsAreApproximatelyEqualBelowASquaredDifferenceOf1eMinus10(float difference, bool expected)
    {
        // The limit is on the squared distance: 1e-6 squared is 1e-12 and counts as equal, 1e-4
        // squared is 1e-8 and does not.
        var a = new Vector3(1f, -2f, 0.5f);

        Assert.Equal(expected, VectorUtils.ApproximatelyEqual(a, a + new Vector3(0f, difference, 0f)));
        Assert.Equal(expected, VectorUtils.ApproximatelyEqual(new Vector2(3f, 0f), new Vector2(3f + difference, 0f)));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 180f)]
    [InlineData(0f, 0f, 2f, 1f, 0f, 1f, 45f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f, 0f)]
    public void SignedAngleIsPositiveForTurnsAngleAxisMakes(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);

        // Seen about +y, a turn from +z to +x is positive. Opposite vectors give +180, not -180,
        // and a zero vector gives 0.
        var angle = VectorUtils.SignedAngle(from, to, Vector3.UnitY);

        Assert.Equal(expected, angle, 3);
        Assert.Equal(MathF.Abs(expected), VectorUtils.Angle(from, to), 3);
        // A zero vector has no direction that the turned vector could match.
        if (to != Vector3.Zero)
        {
            // Feeding the angle back into Yaw must carry one direction onto the other, which ties
            // the sign of SignedAngle to that of AngleAxis.
            AssertClose(VectorUtils.SafeNormalize(to), Vector3.Transform(VectorUtils.SafeNormalize(from), Yaw(angle)));
        }
    }

    [Fact]
    public void VectorHelpersHandleDegenerateInputs()
    {
        Assert.Equal(Vector3.Zero, VectorUtils.SafeNormalize(Vector3.Zero));
        // The normal has length 4, so this only removes exactly the y part if the projection
        // allows for the normal's length.
        Assert.Equal(new Vector3(1f, 0f, 3f), VectorUtils.ProjectOnPlane(new Vector3(1f, 2f, 3f), Vector3.UnitY * 4f));
        // A zero normal defines no plane, so the vector comes back unchanged.
        Assert.Equal(new Vector3(1f, 2f, 3f), VectorUtils.ProjectOnPlane(new Vector3(1f, 2f, 3f), Vector3.Zero));
        Assert.Equal(new Vector3(3f, 0f, 0f), VectorUtils.MoveTowards(Vector3.Zero, new Vector3(10f, 0f, 0f), 3f));
        Assert.Equal(new Vector3(10f, 0f, 0f), VectorUtils.MoveTowards(Vector3.Zero, new Vector3(10f, 0f, 0f), 30f));
        Assert.Equal(Quaternion.Identity, QuaternionUtils.AngleAxis(45f, Vector3.Zero));
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowardsNeverOvershoots(float current, float target, float maxDelta, float expected)
    {
        // maxDelta is a distance without direction: going from 10 to 0 by 3 gives 7.
        Assert.Equal(expected, MathUtils.MoveTowards(current, target, maxDelta));
    }

    [Theory]
    [InlineData(10f, 20f, 15f, 0.5f)]
    [InlineData(10f, 20f, 30f, 1f)]
    [InlineData(20f, 10f, 12f, 0.8f)]
    [InlineData(5f, 5f, 5f, 0f)]
    public void InverseLerpIsClampedAndSafeForAnEmptyRange(float a, float b, float value, float expected)
    {
        // The range may run downwards: (12 - 20) / (10 - 20) = 0.8. Equal ends would divide 0 by
        // 0, and 0 is expected instead of NaN.
        Assert.Equal(expected, MathUtils.InverseLerp(a, b, value), 5);
    }

    [Theory]
    [InlineData(1f, 1f + 5e-7f, true)]
    [InlineData(0f, 5e-7f, true)]
    [InlineData(0f, 5e-6f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    [InlineData(1e6f, 1e6f + 4f, false)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity, true)]
    public void ApproximatelyIsAbsoluteNearZeroAndRelativeForLargeValues(float a, float b, bool expected)
    {
        // At a million, a gap of 0.5 is 5e-7 of the value and passes, while 4 is 4e-6 and fails.
        // Infinity minus infinity is NaN, so equal infinities need more than a test of the
        // difference.
        Assert.Equal(expected, MathUtils.Approximately(a, b));
    }

    [Fact]
    public void ColourEqualityIsExact()
    {
        var colour = new Color(0.25f, 0.5f, 0.75f, 0.5f);
        // The next float above 0.75, the smallest difference there can be; a tolerance in the
        // equality would hide it and break the match with the hash code.
        var oneStepOff = new Color(0.25f, 0.5f, MathF.BitIncrement(0.75f), 0.5f);

        Assert.True(colour == new Color(0.25f, 0.5f, 0.75f, 0.5f));
        Assert.Equal(colour.GetHashCode(), new Color(0.25f, 0.5f, 0.75f, 0.5f).GetHashCode());
        Assert.True(colour != oneStepOff);
        Assert.False(colour.Equals(oneStepOff));
        Assert.NotEqual(Color.Black, Color.Clear);
        // Black and Clear differ in alpha alone, so the inequality above shows that alpha takes
        // part in the comparison.
        Assert.Equal(Color.Clear, Color.Black.WithAlpha(0f));
        Assert.Equal("RGBA(0.250, 0.500, 0.750, 0.500)", colour.ToString());
    }
}
