using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using World = Engine.World;

namespace Bench;

/// <summary>
/// A headless match frame: 6 cars of 30 blocks (each with its root trigger, block controller and collectables)
/// and 200 loose blocks on the field, after they have settled. <see cref="MatchFrame"/> is one whole frame
/// (hooks, physics, routines); <see cref="PhysicsStep"/> only the physics step of it (with its triggers and
/// callbacks), against <see cref="BareJitter"/>, a bare Jitter2 world holding the same bodies in the same poses
/// (goal: Ratio at most 1.3).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class MatchFrameBenchmark
{
    private const float Dt = 1f / 60f;
    private const int CarCount = 6;
    private const int LooseCount = 200;

    private World world = null!;
    private PhysicsWorld physics = null!;
    private JWorld bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = BlockCars.NewWorld();
        physics = world.GetPhysics();
        Material[] paint = [new Material { MainColor = Color.Red }, new Material()];
        var cars = new List<BenchCar>();
        for (var i = 0; i < CarCount; i++)
        {
            cars.Add(BlockCars.Build(world, new Vector3((i - 2.5f) * 16f, 0f, 0f), BlockCars.Thirty, paint));
        }

        var random = new GameRandom(7);
        var loose = new List<Engine.Transform>();
        while (loose.Count < LooseCount)
        {
            var at = new Vector3(random.Range(-60f, 60f), 0.5f, random.Range(-60f, 60f));
            if (MathF.Abs(at.Z) > 8f)
            {
                loose.Add(BlockCars.Loose(world, at, paint).Transform);
            }
        }

        for (var i = 0; i < 300; i++)
        {
            world.RunFrame(Dt);
        }

        bare = new JWorld { SolveMode = SolveMode.Deterministic };
        var field = bare.CreateRigidBody();
        field.AddShape(new BoxShape(400f, 10f, 400f));
        field.Position = new JVector(0f, -5f, 0f);
        field.MotionType = MotionType.Static;
        foreach (var car in cars)
        {
            var body = bare.CreateRigidBody();
            foreach (var child in car.Transform.Children)
            {
                body.AddShape(new TransformedShape(new BoxShape(1f), child.LocalPosition.ToJ()), MassInertiaUpdateMode.Preserve);
            }

            body.SetMassInertia(1f);
            body.Position = car.Transform.Position.ToJ();
            body.AllowedMotion = MotionAxes.PlaneXZ;
        }

        foreach (var t in loose)
        {
            var body = bare.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            body.Position = t.Position.ToJ();
            var q = t.Rotation;
            body.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
        }

        for (var i = 0; i < 300; i++)
        {
            bare.Step(Dt, false);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        physics.Dispose();
        bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareJitter() => bare.Step(Dt, false);

    [Benchmark]
    public void PhysicsStep()
    {
        physics.Step(Dt);
        physics.DispatchCallbacks();
    }

    [Benchmark]
    public void MatchFrame() => world.RunFrame(Dt);
}
