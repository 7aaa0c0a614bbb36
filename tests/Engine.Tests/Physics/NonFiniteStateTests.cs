using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A NaN that gets into a body through any door is caught after the step, reported once and undone.</summary>
public sealed class NonFiniteStateTests
{
    public static TheoryData<string> Doors => new() { "velocity", "angular velocity", "force" };

    [Theory]
    [MemberData(nameof(Doors))]
    public void ANaNPutIntoABodyIsUndoneAfterTheStepAndReportedOnceByName(string door)
    {
        using var scene = new PhysicsScene();
        var cube = scene.Cube("Drifter", new Vector3(1f, 2f, 3f), body: true);
        var rb = cube.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        scene.Run(5);
        var before = cube.Transform.Position;
        var turned = cube.Transform.Rotation;

        for (var round = 0; round < 2; round++)
        {
            Inject(rb, door);
            scene.Run(1);
            Assert.Equal(before, cube.Transform.Position);
            Assert.Equal(turned, cube.Transform.Rotation);
            Assert.Equal(Vector3.Zero, rb.Velocity);
            Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        }

        var errors = scene.World.Log.Captured.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("'Drifter'", errors[0].Message);

        // Nothing of the NaN is left behind: the body moves normally again.
        rb.Velocity = new Vector3(0f, 0f, 2f);
        scene.Run(10);
        Assert.Equal(before.Z + 10 * PhysicsScene.Step * 2f, cube.Transform.Position.Z, 3);
        Assert.Equal(before.X, cube.Transform.Position.X, 3);
    }

    [Fact]
    public void AFiniteBodyResumesFromWhereCodeLastPutIt()
    {
        using var scene = new PhysicsScene();
        var cube = scene.Cube("Moved", Vector3.Zero, body: true);
        var rb = cube.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        scene.Run(1);
        cube.Transform.Position = new Vector3(40f, 0f, 0f);
        rb.Velocity = new Vector3(float.NaN, 0f, 0f);
        scene.Run(1);
        Assert.Equal(new Vector3(40f, 0f, 0f), cube.Transform.Position);
    }

    private static void Inject(RigidBody rb, string door)
    {
        var nan = new Vector3(float.NaN, 0f, 0f);
        switch (door)
        {
            case "velocity":
                rb.Velocity = nan;
                break;
            case "angular velocity":
                rb.AngularVelocity = nan;
                break;
            default:
                rb.AddForce(nan);
                break;
        }
    }
}
