using System.Diagnostics;
using Engine.Physics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Bench;

/// <summary>
/// Where the frames of a crowded match go: a headless match of the game's own scene (seed 0, the autopilot, threads
/// as the physics chooses them) played for the given seconds after a warm-up of two, printing the mean of every
/// frame's parts in milliseconds: the fixed steps' physics and the rest (hooks, routines, bookkeeping), and inside
/// the physics Jitter2's stages (the broad phase split into its tree stages) and our own step parts. A frame that
/// runs no fixed step counts its physics as 0. At the end it counts the broad phase's pairs.
/// <c>dotnet run -c Release --project bench -- --crowd-parts [seconds] [bots:loose]</c> (20 and 200:5000 unless given).
/// </summary>
public static class CrowdPartsRun
{
    public const string Argument = "--crowd-parts";

    private const float Dt = 1f / 60f;

    public static void Run(string[] args)
    {
        var seconds = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 20;
        var (bots, loose) = HeadlessMatch.ParseField(args.Length > 2 ? args[2] : "200:5000");
        using var match = new HeadlessMatch("crowd-parts", bots, loose, matchSeconds: 100000);
        var world = match.World;
        var physics = world.GetPhysics();
        world.RunFrames(120, Dt);

        var stages = Enum.GetNames<JWorld.Timings>()[..^1];
        var treeStages = Enum.GetNames<DynamicTree.Timings>()[..^1];
        var parts = Enum.GetNames<StepPart>()[..^1];
        var sums = new double[stages.Length + treeStages.Length + parts.Length];
        double frameSum = 0, physicsSum = 0;
        var frames = seconds * 60;
        var clock = new Stopwatch();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++)
        {
            var steps = world.Timing.FixedSteps;
            clock.Restart();
            world.RunFrame(Dt);
            frameSum += clock.Elapsed.TotalMilliseconds;
            if (world.Timing.FixedSteps == steps)
            {
                continue;
            }

            var jitter = physics.Jitter;
            var k = 0;
            foreach (var t in jitter.DebugTimings)
            {
                sums[k++] += t;
            }

            foreach (var t in jitter.DynamicTree.DebugTimings)
            {
                sums[k++] += t;
            }

            foreach (var t in physics.StepTimings)
            {
                physicsSum += t;
                sums[k++] += t;
            }
        }

        var cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        Console.WriteLine($"{bots} bots, {loose} loose, {seconds} s after 2 s, threads as chosen: mean ms a frame");
        Console.WriteLine($"{"frame",-28} {frameSum / frames,8:F3}   (wall {wall.Elapsed.TotalSeconds:F1} s, processor {cpuMs / frames:F1} ms a frame)");
        Console.WriteLine($"{"physics step",-28} {physicsSum / frames,8:F3}");
        Console.WriteLine($"{"the rest",-28} {(frameSum - physicsSum) / frames,8:F3}");
        var names = stages.Concat(treeStages.Select(t => "  tree " + t)).Concat(parts.Select(p => "ours: " + p)).ToArray();
        for (var i = 0; i < names.Length; i++)
        {
            Console.WriteLine($"{names[i],-28} {sums[i] / frames,8:F3}");
        }

        PrintPairs(world, physics);
    }

    /// <summary>The broad phase's pairs at the end: how many the table holds, and those whose shapes' boxes touch by layer and sleep.</summary>
    private static void PrintPairs(Engine.World world, PhysicsWorld physics)
    {
        var census = new Dictionary<string, int>();
        var layers = world.Layers;
        physics.Jitter.DynamicTree.EnumerateOverlaps((a, b) =>
        {
            if (a is not ColliderShape sa || b is not ColliderShape sb)
            {
                return;
            }

            var (first, second) = string.CompareOrdinal(layers.NameOf(sa.Layer), layers.NameOf(sb.Layer)) <= 0 ? (sa, sb) : (sb, sa);
            var key = $"{layers.NameOf(first.Layer)}/{State(first.RigidBody!)} - {layers.NameOf(second.Layer)}/{State(second.RigidBody!)}";
            census[key] = census.GetValueOrDefault(key) + 1;
        });
        Console.WriteLine($"pairs in the table at the end: {physics.BroadPhasePairs}; with touching boxes, by layer and state:");
        foreach (var (key, n) in census.OrderByDescending(x => x.Value))
        {
            Console.WriteLine($"{n,8} {key}");
        }
    }

    private static string State(JBody body) =>
        body.MotionType == MotionType.Static ? "static" : body.IsActive ? "awake" : "asleep";
}
