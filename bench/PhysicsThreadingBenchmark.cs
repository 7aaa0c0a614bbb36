/*
 * Builds a world with a flat field and a grid of identical bodies, then measures one physics step
 * of it. Setup reads the body count and kind from Awake, picks the threading mode and runs a
 * warm-up; after that the benchmark method and the warm-up share the same Step. Step gives all
 * bodies one common velocity, and cars a matching turn, before it advances the physics. The step
 * counter runs on from the warm-up into the measured steps, so the motion has no jump between
 * them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using RigidBody = Engine.Physics.RigidBody;
using World = Engine.World;

namespace Bench;

/// <summary>
/// Where stepping on Jitter2's worker threads starts to pay: our step, single- against multi-threaded, for a
/// few awake bodies of the two kinds the game has: steered cars (20 cubes on one body, with their three
/// triggers) and single cubes sliding on the field. <see cref="PhysicsThreading.Auto"/>'s threshold comes from here.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 6)]
public class PhysicsThreadingBenchmark
{
    private const float Dt = 0.02f;

    private readonly List<RigidBody> bodies = new();
    private World world = null!;
    private PhysicsWorld physics = null!;
    private int steps;
    private bool cars;

    /// <summary>How many awake bodies, and of which kind.</summary>
    [Params("1 car", "2 car", "4 car", "8 cube", "16 cube", "32 cube", "64 cube", "128 cube")]
    public string Awake { get; set; } = "1 car";

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // "2 car" gives a count of 2 and cars; a second word other than "car" gives cubes.
        var parts = Awake.Split(' ');
        var count = int.Parse(parts[0]);
        cars = parts[1] == "car";
        world = new World(1);
        world.Log.WriteToConsole = false;
        physics = world.GetPhysics();
        physics.Threading = MultiThreaded ? PhysicsThreading.MultiThreaded : PhysicsThreading.SingleThreaded;

        var field = world.CreateObject("field");
        // The box is 10 high and centred at -5, so its top lies at y = 0.
        field.Transform.Position = new Vector3(0f, -5f, 0f);
        field.AddComponent<BoxCollider>().Size = new Vector3(400f, 10f, 400f);
        var perRow = (int)MathF.Ceiling(MathF.Sqrt(count));
        var spacing = cars ? 16f : 4f;
        for (var i = 0; i < count; i++)
        {
            // Integer division picks the row: with 8 cubes there are 3 per row, so cube 7 lands at
            // (4, 0.5, 8).
            var at = new Vector3((i % perRow) * spacing, 0.5f, (i / perRow) * spacing);
            bodies.Add(cars ? Car(at) : Cube(at));
        }

        for (var i = 0; i < 100; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => physics.Dispose();

    [Benchmark]
    public void OurStep() => Step();

    private void Step()
    {
        var angle = steps++ * Dt;
        // At one radian per second and speed 3 each body is driven round a circle of radius 3.
        // Sharing one velocity keeps their spacing, and sine on x with cosine on z makes q turn +z
        // into the direction of travel.
        var v = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * 3f;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        for (var i = 0; i < bodies.Count; i++)
        {
            if (cars)
            {
                bodies[i].MoveRotation(q);
            }

            bodies[i].Velocity = v;
        }

        physics.Step(Dt);
        // Dispatching callbacks counts towards the measured time.
        physics.DispatchCallbacks();
    }

    private RigidBody Car(Vector3 at)
    {
        var root = world.CreateObject("car");
        root.Transform.Position = at;
        var rb = root.AddComponent<RigidBody>();
        rb.Constraints = (RigidBodyConstraints)84;
        var around = root.AddComponent<BoxCollider>();
        around.Size = new Vector3(6f, 3f, 3f);
        around.IsTrigger = true;
        var detection = world.CreateObject("detection", root.Transform).AddComponent<SphereCollider>();
        detection.Radius = 6f;
        detection.IsTrigger = true;
        var drill = world.CreateObject("drill", root.Transform);
        drill.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        drill.AddComponent<BoxCollider>().IsTrigger = true;
        var blocks = world.CreateObject("blocks", root.Transform).Transform;
        for (var i = 0; i < 20; i++)
        {
            var cube = world.CreateObject("cube", blocks);
            // The cubes fill 5 x 2 x 2 places: cube 13 sits at (1, 1, 0).
            cube.Transform.LocalPosition = new Vector3(i % 5 - 2f, i / 10, (i / 5) % 2);
            cube.AddComponent<BoxCollider>();
        }

        return rb;
    }

    private RigidBody Cube(Vector3 at)
    {
        var cube = world.CreateObject("cube");
        cube.Transform.Position = at;
        cube.AddComponent<BoxCollider>();
        return cube.AddComponent<RigidBody>();
    }
}
