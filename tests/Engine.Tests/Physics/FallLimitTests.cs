using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Bodies that fall out of the world are reported once, after the step, to a handler that may destroy them.</summary>
public sealed class FallLimitTests
{
    [Fact]
    public void ABodyFallingPastTheLimitIsReportedOnceAndMayBeDestroyed()
    {
        using var scene = new PhysicsScene();
        scene.Field(halfWidth: 5f);
        var onField = scene.Cube("on field", new Vector3(0f, 0.5f, 0f), body: true);
        var overEdge = scene.Cube("over the edge", new Vector3(20f, 0.5f, 0f), body: true);
        var reported = new List<string>();
        scene.Physics.FallLimit = -3f;
        scene.Physics.FellBelowLimit += rb => reported.Add(rb.SceneObject.Name);

        scene.Run(120);

        Assert.Equal(["over the edge"], reported);
        Assert.True(overEdge.Transform.Position.Y < -3f);
        Assert.True(onField.Transform.Position.Y > 0f);

        // Destroyed by the handler, the next one is gone at the end of the frame and not reported again.
        var next = scene.Cube("next", new Vector3(-20f, 0.5f, 0f), body: true);
        scene.Physics.FellBelowLimit += rb =>
        {
            if (rb.SceneObject == next)
            {
                scene.World.Destroy(rb.SceneObject);
            }
        };
        scene.Run(120);
        Assert.Equal(["over the edge", "next"], reported);
        Assert.False(next.Exists());
    }

    [Fact]
    public void WithoutALimitNothingIsReported()
    {
        using var scene = new PhysicsScene();
        scene.Cube("falling", new Vector3(0f, 0.5f, 0f), body: true);
        var reported = 0;
        scene.Physics.FellBelowLimit += _ => reported++;
        scene.Run(200);
        Assert.Equal(0, reported);
    }
}
