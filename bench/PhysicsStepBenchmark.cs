using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;
using RigidBody = Engine.Physics.RigidBody;
using World = Engine.World;

namespace Bench;

/// <summary>
/// One physics step of our layer against a bare Jitter2 world holding the same bodies: cars of 20 cubes
/// (one compound body each, pinned to the plane, turning about y), loose cubes, and a static field.
/// <see cref="Drive"/> picks how the cars move: "Velocity" sets their velocity every step; "Steered" is the
/// game's pattern: every step each car turns through <c>MoveRotation</c> and is pushed forward, its cubes sit
/// under a container child, and it carries a root box trigger, a sphere detection trigger and a box drill
/// trigger (the bare world turns its bodies the same way and has no triggers, as Jitter2 has none).
/// "+late" is shaped after a census of a 100-bot match a minute in (<see cref="PhysicsCensusRun"/>: about 90 cars,
/// 1,700 loose blocks of which 44 % awake, 400 fallen drills at rest with their triggers off, sight spheres of
/// radius 24): 1,700 loose cubes of which 4 in 9 are pushed now and then and stay awake, 400 fallen drills, and
/// the game's layers, so that each trigger sees only what the game's sees.
/// The Ratio column is our step over the bare step (goal: at most 1.3); Allocated should read 0 B for our step.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class PhysicsStepBenchmark
{
    private const float Dt = 0.02f;
    private const int CubesPerCar = 20;
    private const float DriveSpeed = 5f;

    private readonly List<RigidBody> engineCars = new();
    private readonly List<JBody> bareCars = new();
    private World world = null!;
    private PhysicsWorld physics = null!;

    /// <summary>Our shapes that the broad phase put back into its tree so far (see <see cref="PhysicsStepRun"/>).</summary>
    internal long BroadPhaseReinserts => physics.BroadPhaseReinserts;

    /// <summary>Our Jitter2 world and the bare one, for their stage timings (see <see cref="PhysicsStepRun"/>).</summary>
    internal JWorld OurJitter => physics.Jitter;

    internal JWorld BareWorld => bare;

    internal ReadOnlySpan<double> OurParts => physics.StepTimings;

    private JWorld bare = null!;
    private int engineSteps;
    private int bareSteps;

    /// <summary>Cars × 20 cubes + loose cubes, and "+late" for the late-match shape (see the class).</summary>
    [Params("6+50", "100+1000", "100+1700+late")]
    public string Scene { get; set; } = "6+50";

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    [Params("Velocity", "Steered")]
    public string Drive { get; set; } = "Velocity";

    private bool Steered => Drive == "Steered";

    // The late scene's layers, as the game has them: the cars' cubes, the loose blocks, the fallen drills and the
    // field all collide with one another (so both worlds solve the same contacts), while the triggers see only
    // what the game's see: a drill the cars' cubes, a car's root volume the loose blocks and the sight spheres,
    // and a sight sphere the root volumes.
    private const int FallenDrills = 400;
    private const int CubeLayer = 8;
    private const int LooseLayer = 9;
    private const int DrillLayer = 10;
    private const int FallenDrillLayer = 11;
    private const int SightLayer = 13;
    private const int RootLayer = 14;

    /// <summary>Of the late scene's loose blocks, this many in nine are pushed now and then and so stay awake.</summary>
    private const int AwakeDebrisInNine = 2;

    private readonly List<RigidBody> engineDebris = new();
    private readonly List<JBody> bareDebris = new();
    private bool late;

    [GlobalSetup]
    public void Setup()
    {
        var parts = Scene.Split('+');
        var cars = int.Parse(parts[0]);
        var loose = int.Parse(parts[1]);
        late = parts.Length > 2 && parts[2] == "late";
        var places = Places(cars, loose + (late ? FallenDrills : 0), out var fieldHalfWidth);

        world = new World(1);
        world.Log.WriteToConsole = false;
        physics = world.GetPhysics();
        physics.Threading = MultiThreaded ? PhysicsThreading.MultiThreaded : PhysicsThreading.SingleThreaded;
        BuildEngine(places, cars, fieldHalfWidth);

        bare = new JWorld { SolveMode = SolveMode.Deterministic };
        BuildBare(places, cars, fieldHalfWidth);

        // Let the loose cubes settle (and fall asleep) so that both worlds are measured in their steady state.
        for (var i = 0; i < 250; i++)
        {
            EngineStep();
            BareStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        physics.Dispose();
        bare.Dispose();
    }

    /// <summary>Bare Jitter2 turning its cars through the public <c>Orientation</c> setter (the usual, slow way).</summary>
    [Benchmark]
    public void BareJitter() => BareStep(rawPose: false);

    /// <summary>Bare Jitter2 writing the cars' orientation straight into the body data, as our layer does.</summary>
    [Benchmark(Baseline = true)]
    public void BareJitterRawPose() => BareStep(rawPose: true);

    [Benchmark]
    public void OurLayer() => EngineStep();

    private void EngineStep()
    {
        var step = engineSteps++;
        var v = Velocity(step);
        var q = Heading(step);
        for (var i = 0; i < engineCars.Count; i++)
        {
            if (Steered)
            {
                engineCars[i].MoveRotation(q);
            }

            engineCars[i].Velocity = v;
        }

        for (var i = step % 9; i < engineDebris.Count; i += 9)
        {
            engineDebris[i].Velocity = Nudge(i, step);
        }

        physics.Step(Dt);
        physics.DispatchCallbacks();
    }

    private void BareStep(bool rawPose = false)
    {
        var step = bareSteps++;
        var v = Velocity(step).ToJ();
        var q = Heading(step);
        var jq = new JQuaternion(q.X, q.Y, q.Z, q.W);
        for (var i = 0; i < bareCars.Count; i++)
        {
            if (Steered)
            {
                if (rawPose)
                {
                    bareCars[i].Data.Orientation = jq;
                }
                else
                {
                    bareCars[i].Orientation = jq;
                }
            }

            bareCars[i].Velocity = v;
        }

        for (var i = step % 9; i < bareDebris.Count; i += 9)
        {
            bareDebris[i].Velocity = Nudge(i, step).ToJ();
            bareDebris[i].SetActivationState(true);
        }

        bare.Step(Dt, MultiThreaded);
    }

    /// <summary>Every car drives the same slow circle (radius 4), so the scene keeps moving but stays put.</summary>
    private static Vector3 Velocity(int step)
    {
        var angle = step * Dt * DriveSpeed / 4f;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * DriveSpeed;
    }

    /// <summary>A late match's debris: now and then a cube is pushed off along the field (nothing in the early scenes).</summary>
    private static Vector3 Nudge(int i, int step)
    {
        var angle = i * 2.4f + step * 0.01f;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 1.5f;
    }

    /// <summary>The car faces where it drives (its forward is +z).</summary>
    private static Quaternion Heading(int step)
    {
        var v = Velocity(step);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(v.X, v.Z));
    }

    private void BuildEngine(List<Vector3> places, int cars, float fieldHalfWidth)
    {
        var field = world.CreateObject("field");
        field.Transform.Position = new Vector3(0f, -5f, 0f);
        field.AddComponent<BoxCollider>().Size = new Vector3(fieldHalfWidth * 2f, 10f, fieldHalfWidth * 2f);

        for (var c = 0; c < cars; c++)
        {
            var root = world.CreateObject("car" + c);
            root.Transform.Position = places[c];
            var rb = root.AddComponent<RigidBody>();
            rb.Constraints = (RigidBodyConstraints)84;
            var cubes = root.Transform;
            if (Steered)
            {
                AddTriggers(root);
                cubes = world.CreateObject("blocks", root.Transform).Transform;
            }

            for (var i = 0; i < CubesPerCar; i++)
            {
                var cube = world.CreateObject("cube", cubes);
                cube.Layer = late ? CubeLayer : 0;
                cube.Transform.LocalPosition = CubeOffset(i);
                cube.AddComponent<BoxCollider>();
            }

            engineCars.Add(rb);
        }

        var drillsFrom = places.Count - (late ? FallenDrills : 0);
        for (var i = cars; i < places.Count; i++)
        {
            var cube = world.CreateObject("loose" + i);
            cube.Transform.Position = places[i];
            var box = cube.AddComponent<BoxCollider>();
            var rb = cube.AddComponent<RigidBody>();
            if (i >= drillsFrom)
            {
                cube.Layer = FallenDrillLayer;
                box.Size = DrillSize;
            }
            else if (late)
            {
                cube.Layer = LooseLayer;
                if (KeptAwake(i))
                {
                    engineDebris.Add(rb);
                }
            }
        }
    }

    private static bool KeptAwake(int i) => i % 9 < AwakeDebrisInNine;

    /// <summary>A fallen drill's resting box.</summary>
    private static readonly Vector3 DrillSize = new(0.6f, 0.6f, 1.2f);

    /// <summary>The game car's trigger volumes: around the whole car, the detection sphere, the drill in front.</summary>
    private void AddTriggers(SceneObject root)
    {
        var around = root.AddComponent<BoxCollider>();
        around.Size = new Vector3(6f, 3f, 3f);
        around.IsTrigger = true;

        var detection = world.CreateObject("detection", root.Transform);
        if (late)
        {
            // As in the game: a bot's sight sees only the cars' root volumes, never a cube.
            detection.Layer = SightLayer;
            root.Layer = RootLayer;
            physics.LayerMatrix.SetMask(SightLayer, 1 << RootLayer);
            physics.LayerMatrix.SetMask(RootLayer, (1 << LooseLayer) | (1 << SightLayer));
            physics.LayerMatrix.SetMask(DrillLayer, 1 << CubeLayer);
        }

        var sphere = detection.AddComponent<SphereCollider>();
        sphere.Radius = late ? 24f : 6f;
        sphere.IsTrigger = true;

        var drill = world.CreateObject("drill", root.Transform);
        drill.Layer = late ? DrillLayer : 0;
        drill.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        drill.AddComponent<BoxCollider>().IsTrigger = true;
    }

    private void BuildBare(List<Vector3> places, int cars, float fieldHalfWidth)
    {
        var field = bare.CreateRigidBody();
        field.AddShape(new BoxShape(fieldHalfWidth * 2f, 10f, fieldHalfWidth * 2f));
        field.Position = new JVector(0f, -5f, 0f);
        field.MotionType = MotionType.Static;

        var centre = Vector3.Zero;
        for (var i = 0; i < CubesPerCar; i++)
        {
            centre += CubeOffset(i) / CubesPerCar;
        }

        for (var c = 0; c < cars; c++)
        {
            var body = bare.CreateRigidBody();
            for (var i = 0; i < CubesPerCar; i++)
            {
                body.AddShape(new TransformedShape(new BoxShape(1f), (CubeOffset(i) - centre).ToJ()), MassInertiaUpdateMode.Preserve);
            }

            body.SetMassInertia(1f);
            body.Position = (places[c] + centre).ToJ();
            body.AllowedMotion = MotionAxes.PlaneXZ;
            bareCars.Add(body);
        }

        var drillsFrom = places.Count - (late ? FallenDrills : 0);
        for (var i = cars; i < places.Count; i++)
        {
            var body = bare.CreateRigidBody();
            body.AddShape(i >= drillsFrom ? new BoxShape(DrillSize.X, DrillSize.Y, DrillSize.Z) : new BoxShape(1f));
            body.Position = places[i].ToJ();
            if (late && i < drillsFrom && KeptAwake(i))
            {
                bareDebris.Add(body);
            }
        }
    }

    /// <summary>
    /// Cars on a grid 16 units apart, loose cubes dropped between them but clear of the circles the cars
    /// drive, so that the scene is periodic and both processes measure the same steady state.
    /// </summary>
    private static List<Vector3> Places(int cars, int loose, out float fieldHalfWidth)
    {
        var perRow = (int)MathF.Ceiling(MathF.Sqrt(cars));
        fieldHalfWidth = perRow * 8f + 20f;
        var places = new List<Vector3>(cars + loose);
        for (var c = 0; c < cars; c++)
        {
            places.Add(new Vector3((c % perRow - perRow / 2f) * 16f, 0.5f, (c / perRow - perRow / 2f) * 16f));
        }

        var random = new GameRandom(42);
        var extent = perRow * 8f + 10f;
        while (places.Count < cars + loose)
        {
            var p = new Vector3(random.Range(-extent, extent), random.Range(0.5f, 3f), random.Range(-extent, extent));
            if (ClearOfCars(p, places, cars))
            {
                places.Add(p);
            }
        }

        return places;
    }

    private static bool ClearOfCars(Vector3 p, List<Vector3> places, int cars)
    {
        for (var c = 0; c < cars; c++)
        {
            // The car at places[c] drives a circle of radius 4 about a point 4 units along +z.
            var centre = places[c] + new Vector3(0f, 0f, 4f);
            if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z)) < 9f)
            {
                return false;
            }
        }

        return true;
    }

    private static Vector3 CubeOffset(int i) => new(i % 5 - 2f, i / 10, (i / 5) % 2);
}
