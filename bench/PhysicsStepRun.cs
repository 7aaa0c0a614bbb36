using System.Diagnostics;

namespace Bench;

/// <summary>
/// <see cref="PhysicsStepBenchmark"/>'s scenes outside BenchmarkDotNet, for a machine under load and for a
/// profiler: one process steps our layer and bare Jitter2 in turns, 50 steps of one then 50 of the other, so
/// that both meet the same load, and prints each one's median step and their ratio, in wall time and in the
/// process's CPU time (single-threaded, the CPU figure leaves out the time the machine gave to others). With "ours" only our layer
/// steps, with "bare" only bare Jitter2 (to attach <c>dotnet-trace</c>); with "parts" both step in turns and
/// the medians of Jitter2's own stage timings are printed for each, with what our layer spends outside Jitter's step:
/// <c>dotnet run -c Release --project bench -- --physics-steps 100+1700+late true Steered [rounds] [ours|bare|parts]</c>.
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
        if (args.Length > 5 && args[5] == "parts")
        {
            bench.Setup();
            StepParts.Run(bench, rounds, Block);
            bench.Cleanup();
            return;
        }

        bench.Setup();
        var reinserts = bench.BroadPhaseReinserts;
        var ours = new List<double>();
        var bare = new List<double>();
        var oursCpu = new List<double>();
        var bareCpu = new List<double>();
        var process = Process.GetCurrentProcess();
        var clock = new Stopwatch();
        for (var r = 0; r < rounds; r++)
        {
            var cpu = process.TotalProcessorTime;
            clock.Restart();
            for (var i = 0; i < Block && !bareOnly; i++)
            {
                bench.OurLayer();
            }

            ours.Add(clock.Elapsed.TotalMilliseconds / Block);
            process.Refresh();
            oursCpu.Add((process.TotalProcessorTime - cpu).TotalMilliseconds / Block);
            if (oursOnly)
            {
                continue;
            }

            cpu = process.TotalProcessorTime;
            clock.Restart();
            for (var i = 0; i < Block; i++)
            {
                bench.BareJitterRawPose();
            }

            bare.Add(clock.Elapsed.TotalMilliseconds / Block);
            process.Refresh();
            bareCpu.Add((process.TotalProcessorTime - cpu).TotalMilliseconds / Block);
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
        Console.WriteLine($"{name}: ours {o:F3} ms, bare {b:F3} ms, ratio {o / b:F2}; CPU time {Median(oursCpu):F3} against {Median(bareCpu):F3} ms, ratio {Median(oursCpu) / Median(bareCpu):F2}; our shapes back into the tree {reinsertsPerStep:F0} a step");
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
