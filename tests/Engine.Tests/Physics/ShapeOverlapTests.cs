/*
 * Checks ShapeOverlap.Test against Jitter2's NarrowPhase.Overlap for sphere and box pairs in
 * either order. Each case wraps two random shapes in ColliderShape with a local offset and turn,
 * poses their two reused bodies, and compares the answers. The general test runs three times, with
 * body B in place and moved slightly either way, and cases where its answer changes are dropped.
 * The remaining cases must agree, and both outcomes must occur often enough.
 */
using System.Numerics;
using Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Tests.Physics;

public sealed class ShapeOverlapTests
{
    public enum Pair
    {
        SphereBox,
        BoxSphere,
        SphereSphere,
        BoxBox,
    }

    /// <summary>
    /// The closed forms agree with Jitter2's general test on random poses of bodies and shapes; a pair within a
    /// hair of touching may go either way and is left out.
    /// </summary>
    [Theory]
    [InlineData(Pair.SphereBox)]
    [InlineData(Pair.BoxSphere)]
    [InlineData(Pair.SphereSphere)]
    [InlineData(Pair.BoxBox)]
    public void TheClosedFormsAgreeWithTheGeneralTest(Pair pair)
    {
        using var world = new JWorld();
        // Each pair has its own repeatable sequence, seeded 11 for SphereBox up to 14 for BoxBox,
        // so reordering the enum changes the cases.
        var random = new GameRandom(11 + (int)pair);
        var (bodyA, bodyB) = (world.CreateRigidBody(), world.CreateRigidBody());
        var (overlaps, apart) = (0, 0);
        for (var i = 0; i < 3000; i++)
        {
            var radius = random.Range(0.3f, 3f);
            var size = RandomSize(random);
            var a = Shape(pair is Pair.BoxSphere or Pair.BoxBox ? new BoxShape(size.ToJitter()) : new SphereShape(radius), random);
            var b = Shape(pair is Pair.SphereBox or Pair.BoxBox ? new BoxShape(RandomSize(random).ToJitter()) : new SphereShape(random.Range(0.3f, 3f)), random);
            // Zero spread leaves A's body at the origin, so B's spread of 4 alone sets how far
            // apart the bodies lie.
            Place(bodyA, random, 0f);
            Place(bodyB, random, 4f);

            var general = NarrowPhase.Overlap(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
            var nudged = bodyB.Position;
            bodyB.Position = nudged + new JVector(0.01f, 0.01f, 0.01f);
            var aside = NarrowPhase.Overlap(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
            bodyB.Position = nudged - new JVector(0.01f, 0.01f, 0.01f);
            var otherSide = NarrowPhase.Overlap(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
            // Must be restored before the closed form runs, as that reads the pose from the body
            // itself.
            bodyB.Position = nudged;
            if (general != aside || general != otherSide)
            {
                continue;
            }

            Assert.True(general == ShapeOverlap.Test(a, bodyA, b, bodyB), $"case {i}: the general test says {general}");
            // Reached only after agreement, so dropped cases count towards neither total.
            _ = general ? overlaps++ : apart++;
        }

        // Both answers came up often enough to mean something.
        Assert.True(overlaps > 300 && apart > 300, $"{overlaps} overlapping, {apart} apart");
    }

    private static ColliderShape Shape(RigidBodyShape inner, GameRandom random)
    {
        // The BoxCollider is passed even round a sphere; inner alone decides the geometry.
        var shape = new ColliderShape(new BoxCollider(), inner)
        {
            Translation = new JVector(random.Range(-2f, 2f), random.Range(-1f, 1f), random.Range(-2f, 2f)),
            Transformation = JMatrix.CreateFromQuaternion(RandomRotation(random).ToJitter()),
        };
        return shape;
    }

    private static void Place(Jitter2.Dynamics.RigidBody body, GameRandom random, float spread)
    {
        body.Position = new JVector(random.Range(-spread, spread), random.Range(-spread, spread), random.Range(-spread, spread));
        body.Orientation = RandomRotation(random).ToJitter();
    }

    private static Vector3 RandomSize(GameRandom random) => new(random.Range(0.3f, 4f), random.Range(0.3f, 4f), random.Range(0.3f, 4f));

    /// <summary>
    /// A rotation needs unit length: a draw of (1, 1, 1, 1) has length 2 and becomes 0.5 in each
    /// part.
    /// </summary>
    private static Quaternion RandomRotation(GameRandom random) =>
        Quaternion.Normalize(new Quaternion(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)));
}
