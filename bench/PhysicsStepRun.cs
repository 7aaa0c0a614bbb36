using System.Diagnostics;

namespace Bench;

/// <summary>
/// <see cref="PhysicsStepBenchmark"/>'s scenes outside BenchmarkDotNet, for a machine under load and for a
/// profiler: one process steps our layer and bare Jitter2 in turns, 50 steps of one then 50 of the other, so
/// that both meet the same load, and prints each one's median step and their ratio. With "ours" only our layer
/// steps, with "bare" only bare Jitter2 (to attach <c>dotnet-trace</c>):
/// <c>dotnet run -c Release --project bench -- --physics-steps 100+1700+late true Steered [rounds] [ours|bare]</c>.
/// </summary>
public static class PhysicsStepRun
{
    public const string Argument = "--physics-steps";

    private const int Block = 50;

    public static void Run(string[] args)
    {
        var bench = new PhysicsStepBenchmark
        {
            Scene = args.Length > 1 ? args[1] : "100+1000",
            MultiThreaded = args.Length > 2 && bool.Parse(args[2]),
            Drive = args.Length > 3 ? args[3] : "Steered",
        };
        var rounds = args.Length > 4 ? int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture) : 40;
        var oursOnly = args.Length > 5 && args[5] == "ours";
        var bareOnly = args.Length > 5 && args[5] == "bare";
        bench.Setup();
        var reinserts = bench.BroadPhaseReinserts;
        var ours = new List<double>();
        var bare = new List<double>();
        var clock = new Stopwatch();
        for (var r = 0; r < rounds; r++)
        {
            clock.Restart();
            for (var i = 0; i < Block && !bareOnly; i++)
            {
                bench.OurLayer();
            }

            ours.Add(clock.Elapsed.TotalMilliseconds / Block);
            if (oursOnly)
            {
                continue;
            }

            clock.Restart();
            for (var i = 0; i < Block; i++)
            {
                bench.BareJitterRawPose();
            }

            bare.Add(clock.Elapsed.TotalMilliseconds / Block);
        }

        var reinsertsPerStep = (bench.BroadPhaseReinserts - reinserts) / (double)(rounds * Block);
        bench.Cleanup();
        var name = $"{bench.Scene} multi={bench.MultiThreaded} {bench.Drive}";
        if (oursOnly || bareOnly)
        {
            Console.WriteLine($"{name}: {(oursOnly ? "ours" : "bare")} {Median(oursOnly ? ours : bare):F3} ms");
            return;
        }

        var o = Median(ours);
        var b = Median(bare);
        Console.WriteLine($"{name}: ours {o:F3} ms, bare {b:F3} ms, ratio {o / b:F2}; our shapes back into the tree {reinsertsPerStep:F0} a step");
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
