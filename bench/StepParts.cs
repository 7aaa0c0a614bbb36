using System.Diagnostics;
using Engine.Physics;
using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace Bench;

/// <summary>
/// Where a step of <see cref="PhysicsStepBenchmark"/> goes, ours and bare Jitter2's side by side: the medians of
/// Jitter2's stage timings (<see cref="JWorld.Timings"/>, the broad phase split by <see cref="DynamicTree.Timings"/>)
/// over steps taken in turns, and for our layer the rest of its step (moves in, poses out, triggers, events).
/// </summary>
internal static class StepParts
{
    public static void Run(PhysicsStepBenchmark bench, int rounds, int block)
    {
        var stages = Enum.GetNames<JWorld.Timings>()[..^1];
        var treeStages = Enum.GetNames<DynamicTree.Timings>()[..^1];
        var parts = Enum.GetNames<StepPart>()[..^1];
        var ours = new Samples(stages.Length + treeStages.Length + parts.Length + 2);
        var bare = new Samples(stages.Length + treeStages.Length + parts.Length + 2);
        var clock = new Stopwatch();
        for (var r = 0; r < rounds; r++)
        {
            for (var i = 0; i < block; i++)
            {
                clock.Restart();
                bench.OurLayer();
                ours.Add(clock.Elapsed.TotalMilliseconds, bench.OurJitter, bench.OurParts);
            }

            for (var i = 0; i < block; i++)
            {
                clock.Restart();
                bench.BareJitterRawPose();
                bare.Add(clock.Elapsed.TotalMilliseconds, bench.BareWorld, default);
            }
        }

        Console.WriteLine($"{bench.Scene} multi={bench.MultiThreaded} {bench.Drive}: median ms a step, ours / bare");
        var names = stages.Concat(treeStages.Select(t => "  tree " + t)).Concat(parts.Select(p => "ours: " + p)).Append("outside Jitter's step").Append("whole step").ToArray();
        for (var k = 0; k < names.Length; k++)
        {
            Console.WriteLine($"{names[k],-28} {ours.Median(k),8:F3} {bare.Median(k),8:F3}");
        }
    }

    private sealed class Samples(int count)
    {
        private readonly List<double>[] values = Enumerable.Range(0, count).Select(_ => new List<double>()).ToArray();

        public void Add(double whole, JWorld world, ReadOnlySpan<double> parts)
        {
            var timings = world.DebugTimings;
            var tree = world.DynamicTree.DebugTimings;
            var inside = 0.0;
            for (var k = 0; k < timings.Length; k++)
            {
                values[k].Add(timings[k]);
                inside += timings[k];
            }

            for (var k = 0; k < tree.Length; k++)
            {
                values[timings.Length + k].Add(tree[k]);
            }

            for (var k = 0; k < values.Length - 2 - timings.Length - tree.Length; k++)
            {
                values[timings.Length + tree.Length + k].Add(parts.IsEmpty ? 0.0 : parts[k]);
            }

            values[^2].Add(whole - inside);
            values[^1].Add(whole);
        }

        public double Median(int k)
        {
            var list = values[k];
            list.Sort();
            return list[list.Count / 2];
        }
    }
}
