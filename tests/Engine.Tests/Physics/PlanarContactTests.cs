using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Bodies frozen to yaw on the plane (constraints 84) whose spheres meet side by side. Rounding leaves such
/// bodies turned by a hair about the frozen axes; the contact's friction direction along the frozen vertical
/// then had components of that size, and the solver's reciprocal of their squared size overflowed into NaN.
/// </summary>
public sealed class PlanarContactTests
{
    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(1e-22f, 0.6f)]
    [InlineData(1e-21f, 0.6f)]
    [InlineData(3e-22f, 0.3f)]
    public void YawOnlyBodiesWithAHairOfTiltMeetAndStayFiniteAndFlat(float tilt, float gap)
    {
        using var scene = new PhysicsScene();
        var qa = Quaternion.Normalize(new Quaternion(-tilt, -0.5011073f, -0.43f * tilt, 0.8653852f));
        var qb = Quaternion.Normalize(new Quaternion(-tilt, -0.2014983f, 0.1f * tilt, 0.9794889f));
        var a = Wheeled(scene, "a", new Vector3(0f, 0.8f, 0f), qa);
        var wheelA = a.Transform.TransformPoint(new Vector3(-2f, 0f, 1f));
        var b = Wheeled(scene, "b", wheelA + new Vector3(gap, 0f, 0.1f) - Vector3.Transform(new Vector3(2f, 0f, 1f), qb), qb);
        var ra = a.GetComponent<RigidBody>()!;
        var rb = b.GetComponent<RigidBody>()!;
        ra.Velocity = new Vector3(-3.76f, 0f, 2.41f);
        rb.Velocity = new Vector3(-1.06f, 0f, 0.68f);

        for (var i = 0; i < 120; i++)
        {
            scene.Run(1);
            foreach (var body in new[] { ra, rb })
            {
                var p = body.Transform.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z) && float.IsFinite(body.Velocity.X), $"{body.SceneObject.Name} not finite after step {i}");
                Assert.Equal(0.8f, p.Y);
                Assert.True(Vector3.Dot(body.Transform.Up, Vector3.UnitY) > 0.9999f, $"{body.SceneObject.Name} tilted");
            }
        }

        // The safety net must not have been what kept them finite.
        Assert.DoesNotContain(scene.World.Log.Captured, e => e.Level == LogLevel.Error);
        Assert.True(ra.Transform.Position.X < -5f, "the pair should have driven on together");
    }

    [Theory]
    [InlineData(0.9206f, 3e-22f, -0.3905f, 0.9206f, 0f, -0.3905f)]
    [InlineData(1e-8f, 1f, -2e-7f, 0f, 1f, 0f)]
    [InlineData(0.6f, 0.8f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(0.6f, 0.8f, 2e-6f, 0.6f, 0.8f, 2e-6f)]
    public void ContactNormalsLoseOnlyTheirRoundingComponents(float x, float y, float z, float ex, float ey, float ez)
    {
        var n = new Jitter2.LinearMath.JVector(x, y, z);
        ContactNormalFilter.Clean(ref n);
        Assert.Equal(ex, n.X, 5);
        Assert.Equal(ey, n.Y, 5);
        Assert.Equal(ez, n.Z, 5);
        Assert.True(ey != 0f || n.Y == 0f, "a rounding component must become exactly zero");
        Assert.True(ex != 0f || n.X == 0f);
        Assert.True(ez != 0f || n.Z == 0f);
    }

    /// <summary>A root frozen to yaw with a core cube and two side spheres, like a car's front axle.</summary>
    private static SceneObject Wheeled(PhysicsScene scene, string name, Vector3 at, Quaternion rotation)
    {
        var root = scene.World.CreateObject(name);
        root.Transform.Position = at;
        root.Transform.Rotation = rotation;
        var rb = root.AddComponent<RigidBody>();
        rb.Constraints = (RigidBodyConstraints)84;
        rb.MaxDepenetrationVelocity = 0f;
        scene.World.CreateObject(name + ".core", root.Transform).AddComponent<BoxCollider>();
        foreach (var x in new[] { -2f, 2f })
        {
            var wheel = scene.World.CreateObject($"{name}.wheel{x}", root.Transform);
            wheel.Transform.LocalPosition = new Vector3(x, 0f, 1f);
            wheel.AddComponent<SphereCollider>().Radius = 0.5f;
        }

        return root;
    }
}
