using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// A world with physics and builders for the shapes the game uses: a thick static field, unit cubes, cars of
/// child cubes on one rigid body. Disposing frees the Jitter world's unmanaged memory.
/// </summary>
public sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsScene(int seed = 1)
    {
        World = new World(seed);
        World.Log.WriteToConsole = false;
        World.Log.StartCapture();
        Physics = World.GetPhysics();
    }

    public World World { get; }

    public PhysicsWorld Physics { get; }

    public List<string> Journal { get; } = new();

    /// <summary>A static box whose top face is y = 0 (thick, so fast cubes do not tunnel).</summary>
    public SceneObject Field(float halfWidth = 100f)
    {
        var field = World.CreateObject("Field");
        field.Tag = "Plane";
        field.Transform.Position = new Vector3(0f, -5f, 0f);
        field.AddComponent<BoxCollider>().Size = new Vector3(halfWidth * 2f, 10f, halfWidth * 2f);
        return field;
    }

    /// <summary>A unit cube; with <paramref name="body"/> it gets a rigid body of its own.</summary>
    public SceneObject Cube(string name, Vector3 position, Transform? parent = null, bool body = false)
    {
        var cube = World.CreateObject(name, parent);
        cube.Transform.Position = position;
        cube.Tag = parent is null ? "Untagged" : "Block";
        cube.AddComponent<BoxCollider>();
        if (body)
        {
            cube.AddComponent<RigidBody>();
        }

        return cube;
    }

    /// <summary>
    /// A car: a root with a rigid body pinned to the plane (constraints 84) and <paramref name="cubes"/> child
    /// cubes in rows of five, one unit apart, the lowest row at the root's height.
    /// </summary>
    public SceneObject Car(string name, Vector3 position, int cubes = 20)
    {
        var root = World.CreateObject(name);
        root.Transform.Position = position;
        var rb = root.AddComponent<RigidBody>();
        rb.Constraints = (RigidBodyConstraints)84;
        for (var i = 0; i < cubes; i++)
        {
            var local = new Vector3(i % 5 - 2f, i / 10, (i / 5) % 2);
            Cube($"{name}.cube{i}", position + local, root.Transform);
        }

        return root;
    }

    /// <summary>Adds a behaviour that writes every physics notification of its object into <see cref="Journal"/>.</summary>
    public ContactRecorder Record(SceneObject o, string? label = null)
    {
        var r = o.AddComponent<ContactRecorder>();
        r.Journal = Journal;
        r.Label = label ?? o.Name;
        return r;
    }

    public void Run(int frames) => World.RunFrames(frames, Step);

    /// <summary>Runs frames until the condition holds; false when it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 500)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            World.RunFrame(Step);
        }

        return condition();
    }

    public List<Collider> Probe(Vector3 centre, float radius = 0.01f, int mask = -1, bool includeTriggers = false)
    {
        var hits = new List<Collider>();
        Physics.OverlapSphere(centre, radius, mask, hits, includeTriggers);
        return hits;
    }

    public void Dispose() => Physics.Dispose();
}
