using System.Numerics;
using Engine.Physics;
using Jitter2.Collision.Shapes;

namespace Engine.Tests.Physics;

/// <summary>
/// A destroyed collider's shape serves the next collider of its type. Nothing of its last use may show: not its
/// owner, layer, trigger flag, size, pose in its body or place in the world, and its ids come fresh from Jitter's
/// counter, in the order a new shape's would, since ids order contacts and trigger events.
/// </summary>
public sealed class SpareShapeTests
{
    [Fact]
    public void AReusedShapeCarriesNothingOfItsLastUse()
    {
        using var scene = new PhysicsScene();
        scene.Field();

        // Last use: a large, turned, off-centre trigger cube on layer 3, riding on a car's body.
        var car = scene.Car("car", new Vector3(-20f, 0.5f, 0f), cubes: 2);
        var old = scene.World.CreateObject("old", car.Transform);
        old.Layer = 3;
        old.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        old.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0f);
        var oldCollider = old.AddComponent<BoxCollider>();
        oldCollider.Size = new Vector3(3f, 1f, 2f);
        oldCollider.Center = new Vector3(0.5f, 0f, 0f);
        oldCollider.IsTrigger = true;
        scene.Run(2);
        var shape = oldCollider.Shape!;
        var oldId = oldCollider.ShapeId;
        scene.World.Destroy(old);
        scene.Run(1);
        Assert.Equal(1, scene.Physics.SpareShapeCount);
        Assert.Equal(oldId, oldCollider.ShapeId); // a trigger's list may still hold it, sorted by id

        // A sphere (a shape of another kind, so a new one) just before; then the spare serving a plain unit cube
        // with a body of its own, and a twin of that cube, which gets a new shape as no spare is left.
        var before = scene.World.CreateObject("before").AddComponent<SphereCollider>();
        before.Transform.Position = new Vector3(10f, 5f, 0f);
        scene.Physics.Prepare();
        var cube = scene.Cube("cube", new Vector3(0f, 0.5f, 0f), body: true);
        var collider = cube.GetComponent<BoxCollider>()!;
        scene.Physics.Prepare();
        Assert.Same(shape, collider.Shape);
        Assert.Equal(0, scene.Physics.SpareShapeCount);
        Assert.True(collider.ShapeId > before.ShapeId, $"{collider.ShapeId} after {before.ShapeId}");
        Assert.True(shape.OriginalShape.ShapeId > before.ShapeId && shape.OriginalShape.ShapeId < shape.ShapeId);
        var twin = scene.Cube("twin", new Vector3(5f, 0.5f, 0f), body: true).GetComponent<BoxCollider>()!;
        scene.Physics.Prepare();
        Assert.NotSame(shape, twin.Shape);

        // Every value as on the twin.
        var fresh = twin.Shape!;
        Assert.Same(collider, shape.Collider);
        Assert.Same(collider.Body, shape.Owner);
        Assert.Equal(0, shape.Layer);
        Assert.False(shape.IsTrigger);
        Assert.Equal(((BoxShape)fresh.OriginalShape).Size, ((BoxShape)shape.OriginalShape).Size);
        Assert.Equal(fresh.Translation, shape.Translation);
        Assert.Equal(fresh.Transformation, shape.Transformation);
        Assert.Same(collider.AttachedRigidBody!.Body!.Body, shape.RigidBody);

        // In the world only where the cube is, and solid: it lands on the field.
        Assert.Empty(scene.Probe(new Vector3(-19.5f, 2.5f, 0f), 0.3f, includeTriggers: true));
        Assert.Equal([collider], scene.Probe(new Vector3(0f, 0.5f, 0f), 0.1f, includeTriggers: true));
        scene.Record(cube);
        cube.Transform.Position = new Vector3(0f, 3f, 0f);
        Assert.True(scene.RunUntil(() => scene.Journal.Contains("cube hit Field (Plane)")), string.Join("; ", scene.Journal));
    }
}
