using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ThreadingTests
{
    [Fact]
    public void APhysicsWorldLeavesJitterNoMoreThreadsThanAMatchCanUse()
    {
        using var scene = new PhysicsScene(seed: 1);
        scene.Run(1);
        var threads = WorkerThreads.Threads;
        Assert.InRange(threads, 1, WorkerThreads.MaxThreads);
        Assert.Equal(Math.Min(Jitter2.Parallelization.ThreadPool.ThreadCountSuggestion, WorkerThreads.MaxThreads), threads);
        Assert.Equal(threads * WorkerThreads.QueuesPerThread, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount);
    }

    [Fact]
    public void SteeredCarsWithTriggersAmongFallingCubesRunTheSameSingleAndMultiThreaded()
    {
        var single = Simulate(PhysicsThreading.SingleThreaded);
        var multi = Simulate(PhysicsThreading.MultiThreaded);

        // The scene must really exercise what could differ: contacts, triggers meeting solids and each other.
        Assert.Contains(single.Journal, e => e.Contains(" hit "));
        Assert.Contains(single.Journal, e => e.Contains(" enter ") && e.Contains(".zone"));
        Assert.Contains(single.Journal, e => e.Contains(" exit "));
        Assert.Equal(single.Poses, multi.Poses);
        Assert.Equal(single.Journal, multi.Journal);
    }

    [Fact]
    public void CubesLandingAmongCubesAsleepOnTheFloorRunTheSameSingleAndMultiThreaded()
    {
        // Cubes from every height: the first fall asleep on the floor while the rest keep landing next to them, so
        // contacts are being created on the workers while the sleepers' contacts with the floor are still paired.
        // The race this guards against is rare per step; enough steps and sleepers make it show in every run.
        static List<(Vector3, Quaternion)> Land(PhysicsThreading threading)
        {
            using var scene = new PhysicsScene(seed: 5);
            scene.Physics.Threading = threading;
            scene.Field();
            var random = scene.World.Random;
            var cubes = new List<SceneObject>();
            for (var i = 0; i < 1500; i++)
            {
                var at = new Vector3(random.Range(-30f, 30f), random.Range(0.6f, 60f), random.Range(-30f, 30f));
                cubes.Add(scene.Cube("c" + i, at, body: true));
            }

            scene.Run(250);
            return cubes.Select(o => (o.Transform.Position, o.Transform.Rotation)).ToList();
        }

        var single = Land(PhysicsThreading.SingleThreaded);
        Assert.Equal(single, Land(PhysicsThreading.MultiThreaded));
        Assert.Equal(single, Land(PhysicsThreading.MultiThreaded));
    }

    [Fact]
    public void PosesAndFallsComeBackTheSameSingleAndMultiThreadedWhereverTheBodiesHang()
    {
        // Enough awake bodies that the multi-threaded step writes the poses back on the workers, among them bodies
        // under a container, bodies under other bodies, and some that drop off the field's edge and are reported.
        static (List<(Vector3, Quaternion)> Poses, List<string> Falls) Drop(PhysicsThreading threading)
        {
            using var scene = new PhysicsScene(seed: 7);
            scene.Physics.Threading = threading;
            scene.Physics.FallLimit = -5f;
            scene.Field(halfWidth: 20f);
            var falls = new List<string>();
            scene.Physics.FellBelowLimit += rb => falls.Add(rb.SceneObject.Name + "@" + scene.World.Time.FrameCount);
            var container = scene.World.CreateObject("container");
            container.Transform.Position = new Vector3(3f, 1f, -2f);
            var random = scene.World.Random;
            var cubes = new List<SceneObject>();
            for (var i = 0; i < BodyRegistry.ParallelWriteBackFrom + 100; i++)
            {
                var at = new Vector3(random.Range(-26f, 26f), random.Range(0.6f, 30f), random.Range(-26f, 26f));
                var parent = i % 7 == 0 ? container.Transform : i % 11 == 0 && cubes.Count > 0 ? cubes[^1].Transform : null;
                cubes.Add(scene.Cube("c" + i, at, parent, body: true));
            }

            scene.Run(200);
            Assert.Contains(cubes, c => c.Transform.Parent is { } p && p != container.Transform);
            return (cubes.Select(o => (o.Transform.Position, o.Transform.Rotation)).ToList(), falls);
        }

        var single = Drop(PhysicsThreading.SingleThreaded);
        var multi = Drop(PhysicsThreading.MultiThreaded);
        Assert.NotEmpty(single.Falls);
        Assert.Equal(single.Poses, multi.Poses);
        Assert.Equal(single.Falls, multi.Falls);
    }

    [Fact]
    public void AutoGoesMultiThreadedOnlyWithEnoughAwakeToMove()
    {
        using var scene = new PhysicsScene();
        scene.Field();
        for (var i = 0; i < 24; i++)
        {
            scene.Car("car" + i, new Vector3(-60f + i % 6 * 10f, 0.5f, -40f + i / 6 * 10f), cubes: 20);
            scene.Cube("c" + i, new Vector3(-60f + i % 6 * 10f, 0.5f, 30f + i / 6 * 4f), body: true);
        }

        // 24 cars (1 body, 20 shapes each) and 24 cubes: 48 + 504 / 2.
        scene.Run(1);
        Assert.Equal(300, scene.Physics.AwakeLoad);
        Assert.Equal(PhysicsWorld.MultiThreadedFromAwakeLoad, scene.Physics.AwakeLoad);
        Assert.True(scene.Physics.MultiThreaded);
        scene.Physics.Threading = PhysicsThreading.SingleThreaded;
        Assert.False(scene.Physics.MultiThreaded);
        scene.Physics.Threading = PhysicsThreading.Auto;

        scene.World.Destroy(scene.World.FindObject("c0")!);
        scene.Run(1);
        Assert.False(scene.Physics.MultiThreaded);

        // Asleep they cost the solver nothing; a forced setting holds whatever is awake.
        Assert.True(scene.RunUntil(() => scene.Physics.AwakeLoad == 0));
        scene.Physics.Threading = PhysicsThreading.MultiThreaded;
        Assert.True(scene.Physics.MultiThreaded);
    }

    private sealed class Steer : Behaviour
    {
        public float Phase;

        protected internal override void OnFixedUpdate()
        {
            var rb = GetComponent<RigidBody>()!;
            var angle = Phase + World.Time.FixedTime * 1.5f;
            rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
            rb.Velocity = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * 4f;
        }
    }

    private static (List<(Vector3, Quaternion)> Poses, List<string> Journal) Simulate(PhysicsThreading threading)
    {
        using var scene = new PhysicsScene(seed: 3);
        scene.Physics.Threading = threading;
        scene.Field();
        var moving = new List<SceneObject>();

        // Cars close enough that their detection spheres sweep over each other's root boxes.
        for (var c = 0; c < 6; c++)
        {
            var car = scene.Car("car" + c, new Vector3((c % 3) * 9f, 0.5f, (c / 3) * 9f), cubes: 10);
            car.AddComponent<Steer>().Phase = c;
            var root = car.AddComponent<BoxCollider>();
            root.IsTrigger = true;
            root.Size = new Vector3(6f, 3f, 3f);
            scene.Record(car);
            var detection = scene.World.CreateObject("car" + c + ".detection", car.Transform);
            var sphere = detection.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 6f;
            scene.Record(detection);
            moving.Add(car);
        }

        // Enough small triggers that the multi-threaded step tests them on the worker threads.
        var random = scene.World.Random;
        for (var i = 0; i < TriggerTracker.ParallelThreshold + 12; i++)
        {
            var at = new Vector3(random.Range(-4f, 22f), random.Range(2f, 10f), random.Range(-4f, 13f));
            var cube = scene.Cube("r" + i, at, body: true);
            var zone = scene.World.CreateObject("r" + i + ".zone", cube.Transform);
            var trigger = zone.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 1f;
            scene.Record(zone);
            moving.Add(cube);
        }

        scene.Run(300);
        return (moving.Select(o => (o.Transform.Position, o.Transform.Rotation)).ToList(), scene.Journal.ToList());
    }
}
