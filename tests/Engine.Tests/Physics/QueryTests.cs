using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class QueryTests
{
    [Fact]
    public void ProbeOneWidthAwayFindsCubesInTheFrameTheyAppearOrMove()
    {
        using var scene = new PhysicsScene();
        var template = scene.World.CreateTemplate("block");
        template.AddComponent<BoxCollider>();
        scene.Cube("a", Vector3.Zero);
        var b = scene.World.Instantiate(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        var c = scene.Cube("c", new Vector3(50f, 0f, 0f));
        c.Transform.Position = new Vector3(0f, 0f, 1f);

        Assert.Same(b, scene.Probe(new Vector3(1f, 0f, 0f)).Single().SceneObject);
        Assert.Same(c, scene.Probe(new Vector3(0f, 0f, 1f)).Single().SceneObject);
        Assert.Empty(scene.Probe(new Vector3(50f, 0f, 0f)));
        Assert.Empty(scene.Probe(new Vector3(-1f, 0f, 0f)));
    }

    [Fact]
    public void BlocksOfACarCopyFindTheirEarlierNeighboursWhileBeingEnabled()
    {
        using var scene = new PhysicsScene();
        var template = scene.World.CreateTemplate("car");
        template.AddComponent<RigidBody>();
        for (var i = 0; i < 3; i++)
        {
            var block = scene.World.CreateObject("b" + i, template.Transform);
            block.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            block.AddComponent<BoxCollider>();
            block.AddComponent<NeighbourProbe>();
        }

        scene.World.SetService(scene.Journal);
        scene.World.Instantiate(template, new Vector3(10f, 3f, 0f), QuaternionUtils.Euler(0f, 90f, 0f));
        Assert.Equal(new[] { "b0:", "b1:b0", "b2:b1" }, scene.Journal);
    }

    [Fact]
    public void LayerMaskAndTriggersFilterTheProbe()
    {
        using var scene = new PhysicsScene();
        var solid = scene.Cube("solid", Vector3.Zero);
        solid.Layer = 3;
        var volume = scene.World.CreateObject("volume");
        volume.Layer = 4;
        volume.AddComponent<SphereCollider>().IsTrigger = true;

        Assert.Equal(new[] { "solid" }, Names(scene.Probe(Vector3.Zero)));
        Assert.Equal(new[] { "solid", "volume" }, Names(scene.Probe(Vector3.Zero, includeTriggers: true)));
        Assert.Equal(new[] { "volume" }, Names(scene.Probe(Vector3.Zero, mask: 1 << 4, includeTriggers: true)));
        Assert.Empty(scene.Probe(Vector3.Zero, mask: 1 << 4));
        Assert.Empty(scene.Probe(Vector3.Zero, mask: 0));
    }

    [Fact]
    public void ResultsComeInCreationOrderAndSkipCollidersThatAreOffOrGone()
    {
        using var scene = new PhysicsScene();
        var names = new[] { "far", "near", "middle", "off", "gone" };
        var objects = names.Select((n, i) => scene.Cube(n, new Vector3(0.3f * (names.Length - i), 0f, 0f))).ToList();
        objects[3].GetComponent<BoxCollider>()!.Enabled = false;
        scene.World.Destroy(objects[4]);
        scene.Run(1);

        // Re-enabling keeps a collider's place in the order.
        objects[0].GetComponent<BoxCollider>()!.Enabled = false;
        objects[0].GetComponent<BoxCollider>()!.Enabled = true;
        Assert.Equal(new[] { "far", "near", "middle" }, Names(scene.Probe(new Vector3(0.6f, 0f, 0f), 1f)));
    }

    [Fact]
    public void CollidersMovedByCodeAreFoundAtTheirNewPlaceAtOnce()
    {
        using var scene = new PhysicsScene();
        var holder = scene.World.CreateObject("holder");
        var child = scene.Cube("child", new Vector3(2f, 0f, 0f), holder.Transform);
        scene.Run(1);

        var moving = scene.Cube("moving", new Vector3(-10f, 0f, 0f), body: true);
        moving.GetComponent<RigidBody>()!.UseGravity = false;
        moving.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 1f); // awake
        scene.Run(1);

        holder.Transform.Position = new Vector3(0f, 5f, 0f);
        holder.Transform.Rotation = QuaternionUtils.Euler(0f, 90f, 0f);
        moving.Transform.Position = new Vector3(-10f, 8f, 0f);
        Assert.Empty(scene.Probe(new Vector3(2f, 0f, 0f)));
        Assert.Same(child, scene.Probe(new Vector3(0f, 5f, -2f)).Single().SceneObject);
        Assert.Same(moving, scene.Probe(new Vector3(-10f, 8.4f, 0f)).Single().SceneObject);
    }

    [Fact]
    public void ScaleChangesResizeShapesAndTheirPlacesAtOnce()
    {
        using var scene = new PhysicsScene();
        var car = scene.Car("car", new Vector3(0f, 10f, 0f), cubes: 5);
        var rb = car.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        var sphere = scene.World.CreateObject("ball").AddComponent<SphereCollider>();
        sphere.Transform.Position = new Vector3(20f, 0f, 0f);
        scene.Run(1);
        Assert.Empty(scene.Probe(new Vector3(4f, 10f, 0f)));
        Assert.Empty(scene.Probe(new Vector3(20.9f, 0f, 0f)));

        car.Transform.LocalScale = new Vector3(2f);
        sphere.Transform.LocalScale = new Vector3(1f, 2f, 1f); // the largest axis sets the radius
        Assert.Equal("car.cube4", scene.Probe(new Vector3(4.9f, 10f, 0f)).Single().Name);
        Assert.Same(sphere, scene.Probe(new Vector3(20.9f, 0f, 0f)).Single());
        Assert.Equal(new Vector3(0f, 10f, 0f), rb.WorldCenterOfMass, new Vector3Comparer(1e-5f));
        scene.Run(5);
        Assert.Equal(new Vector3(0f, 10f, 0f), car.Transform.Position, new Vector3Comparer(1e-5f));
    }

    private static string[] Names(List<Collider> hits) => hits.Select(h => h.Name).ToArray();

    /// <summary>Probes one width to either side when enabled, as the blocks' neighbour search does.</summary>
    private sealed class NeighbourProbe : Behaviour
    {
        private readonly List<Collider> hits = new();

        protected internal override void OnEnable()
        {
            var found = new List<string>();
            foreach (var side in new[] { -1f, 1f })
            {
                var point = Transform.TransformPoint(new Vector3(side, 0f, 0f));
                World.GetPhysics().OverlapSphere(point, 0.01f, -1, hits);
                found.AddRange(hits.Select(h => h.Name));
            }

            World.GetService<List<string>>()!.Add($"{Name}:{string.Join(",", found)}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CodeMovedCollidersAreFoundAtTheirNewPlaceAtOnce(bool car)
    {
        using var scene = new PhysicsScene();
        scene.Field();
        var moved = car ? scene.Car("car", new Vector3(0f, 0.5f, 0f)) : scene.Cube("cube", new Vector3(0f, 3f, 0f));
        scene.Run(5);
        var before = moved.Transform.Position;
        moved.Transform.Position = before + new Vector3(30f, 0f, 0f);
        Assert.NotEmpty(scene.Probe(before + new Vector3(30f, 0f, 0f)));
        Assert.Empty(scene.Probe(before));
    }

    [Fact]
    public void TouchesSphereAgreesWithTheOverlapQueryAroundATurnedScaledBoxAndASphere()
    {
        using var scene = new PhysicsScene();
        var parent = scene.World.CreateObject("parent");
        parent.Transform.Position = new Vector3(2f, 1f, -1f);
        parent.Transform.Rotation = QuaternionUtils.Euler(20f, 35f, -10f);
        parent.Transform.LocalScale = new Vector3(1.5f);
        var boxObject = scene.World.CreateObject("box", parent.Transform);
        boxObject.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        boxObject.Transform.LocalRotation = QuaternionUtils.Euler(0f, 0f, 30f);
        var box = boxObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 2f, 0.5f);
        box.Center = new Vector3(0f, 0.25f, 0f);
        var ballObject = scene.World.CreateObject("ball");
        ballObject.Transform.Position = new Vector3(-4f, 0f, 3f);
        ballObject.Transform.LocalScale = new Vector3(2f);
        var ball = ballObject.AddComponent<SphereCollider>();
        ball.Radius = 0.5f;
        scene.Run(1);

        // Probes on a grid around both shapes: the closed form must answer what the physics answers (probes within
        // rounding of the surface are left out; the two may round them either way).
        var checkedProbes = 0;
        for (var x = -7f; x <= 6f; x += 0.45f)
        {
            for (var z = -4f; z <= 6f; z += 0.45f)
            {
                foreach (var radius in new[] { 0.3f, 1.1f })
                {
                    var centre = new Vector3(x, 0.6f, z);
                    var hits = scene.Probe(centre, radius);
                    foreach (var collider in new Collider[] { box, ball })
                    {
                        var grown = collider.TouchesSphere(centre, radius + 0.02f);
                        var shrunk = collider.TouchesSphere(centre, radius - 0.02f);
                        if (grown != shrunk)
                        {
                            continue;
                        }

                        Assert.Equal(hits.Contains(collider), grown);
                        checkedProbes++;
                    }
                }
            }
        }

        Assert.True(checkedProbes > 1000);
    }
}
