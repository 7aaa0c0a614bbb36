using System.Diagnostics;
using System.Globalization;
using Engine.Physics;
using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Bench;

/// <summary>
/// How many of Jitter2's worker threads a real match can use: a headless match of the game's own scene (seed 0,
/// the autopilot driving the player's car), played 10 s in, then in rounds of 120 frames with each worker count
/// in turn (1 is the single-threaded step), so that every count meets the same stretch of the match and the same
/// load on the machine. Prints each count's median wall and process CPU time a frame:
/// <c>dotnet run -c Release --project bench -- --physics-workers [bots:loose] [counts] [rounds]</c> (100:2000,
/// 1,2,4,6,8 and Jitter2's own suggestion, and 8 rounds unless given).
/// </summary>
public static class PhysicsWorkersRun
{
    public const string Argument = "--physics-workers";

    private const float Dt = 1f / 60f;
    private const int RoundFrames = 120;

    public static void Run(string[] args)
    {
        var (bots, loose) = HeadlessMatch.ParseField(args.Length > 1 ? args[1] : "100:2000");
        var counts = args.Length > 2
            ? args[2].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray()
            : new[] { 1, 2, 4, 6, 8, JThreadPool.ThreadCountSuggestion }.Distinct().ToArray();
        var rounds = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 8;
        Console.WriteLine($"headless match, autopilot, seed 0, {bots} bots, {loose} loose, {Environment.ProcessorCount} processors, rounds of {RoundFrames} frames");

        using var match = new HeadlessMatch("physics-workers", bots, loose, matchSeconds: 100000);
        var world = match.World;
        var physics = world.GetPhysics();
        world.RunFrames(600, Dt);

        var wall = counts.ToDictionary(c => c, _ => new List<double>());
        var cpu = counts.ToDictionary(c => c, _ => new List<double>());
        using var process = Process.GetCurrentProcess();
        for (var round = 0; round < rounds; round++)
        {
            foreach (var count in counts)
            {
                physics.Threading = count > 1 ? PhysicsThreading.MultiThreaded : PhysicsThreading.SingleThreaded;
                if (count > 1)
                {
                    WorkerThreads.ChangeThreadCount(count);
                }

                process.Refresh();
                var cpuBefore = process.TotalProcessorTime;
                var start = Stopwatch.GetTimestamp();
                world.RunFrames(RoundFrames, Dt);
                var elapsed = Stopwatch.GetElapsedTime(start);
                process.Refresh();
                wall[count].Add(elapsed.TotalMilliseconds / RoundFrames);
                cpu[count].Add((process.TotalProcessorTime - cpuBefore).TotalMilliseconds / RoundFrames);
            }
        }

        Console.WriteLine($"{"threads",7} {"ms/frame",9} {"CPU ms/frame",13}");
        foreach (var count in counts)
        {
            Console.WriteLine($"{count,7} {Median(wall[count]),9:F2} {Median(cpu[count]),13:F2}");
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : 0.5 * (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]);
    }
}
