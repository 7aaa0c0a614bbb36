using System.Diagnostics;
using BlockArena.Content;
using BlockArena.Input;
using BlockArena.Match;
using Engine;
using Engine.Physics;
using Engine.Settings;

namespace Bench;

/// <summary>
/// What a real match costs the garbage collector: a headless match of the game's own scene, the autopilot
/// driving the player's car, with 5 bots and with 100 (2,000 loose blocks), after 10 s of play to warm up. Over
/// the next minute of play it prints the bytes the frame loop allocated per frame (mean and the worst frame),
/// the bytes of all threads per frame, the collections by generation and the collectors' pauses (total and the
/// longest within one frame). BenchmarkDotNet's memory figures average over invocations and know nothing of
/// pauses, hence a harness of its own:
/// <c>dotnet run -c Release --project bench -- --match-garbage [seconds] [fields]</c>, where fields are bots or
/// bots:loose, comma-separated (<c>5,100:2000</c> unless given; <c>200:5000</c> is the largest field played).
/// </summary>
public static class MatchGarbageRun
{
    public const string Argument = "--match-garbage";

    private const float Dt = 1f / 60f;

    public static void Run(string[] args)
    {
        var seconds = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 60;
        var fields = Fields(args.Length > 2 ? args[2] : "5,100:2000");
        Console.WriteLine($"headless match, autopilot, seed 0, 10 s warm-up, then {seconds} s measured");
        Console.WriteLine($"{"bots",5} {"loose",6} {"B/frame",10} {"worst frame B",14} {"all threads B/frame",20} {"gen0",5} {"gen1",5} {"gen2",5} {"pause ms",9} {"longest ms",11} {"ms/frame",9} {"heap MB",8}");
        foreach (var (bots, blocks) in fields)
        {
            Run(bots, blocks, seconds);
        }
    }

    private static List<(int Bots, int Loose)> Fields(string text)
    {
        var fields = new List<(int, int)>();
        foreach (var field in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            fields.Add(HeadlessMatch.ParseField(field));
        }

        return fields;
    }

    private static void Run(int bots, int blocks, int seconds)
    {
        using var match = new HeadlessMatch("match-garbage", bots, blocks);
        var world = match.World;
        world.RunFrames(600, Dt);
        if (world.FindObjectOfType<MyGUI>() is { } gui)
        {
            // The clock is held off so that no time-out freezes the match while it is measured.
            gui.time = 1e6f;
        }

        var frames = seconds * 60;
        var worst = 0L;
        var longestPause = TimeSpan.Zero;
        var c0 = GC.CollectionCount(0);
        var c1 = GC.CollectionCount(1);
        var c2 = GC.CollectionCount(2);
        var pauseStart = GC.GetTotalPauseDuration();
        var allStart = GC.GetTotalAllocatedBytes(precise: true);
        var threadStart = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var lastPause = pauseStart;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrame(Dt);
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
            var pause = GC.GetTotalPauseDuration();
            if (pause - lastPause > longestPause)
            {
                longestPause = pause - lastPause;
            }

            lastPause = pause;
        }

        clock.Stop();
        var thread = GC.GetAllocatedBytesForCurrentThread() - threadStart;
        var all = GC.GetTotalAllocatedBytes(precise: true) - allStart;
        var d2 = GC.CollectionCount(2) - c2;
        var d1 = GC.CollectionCount(1) - c1 - d2;
        var d0 = GC.CollectionCount(0) - c0 - d1 - d2;
        var heap = GC.GetTotalMemory(forceFullCollection: false) / 1e6;
        Console.WriteLine($"{bots,5} {blocks,6} {thread / (double)frames,10:F1} {worst,14} {all / (double)frames,20:F1} {d0,5} {d1,5} {d2,5} {(GC.GetTotalPauseDuration() - pauseStart).TotalMilliseconds,9:F1} {longestPause.TotalMilliseconds,11:F2} {clock.Elapsed.TotalMilliseconds / frames,9:F2} {heap,8:F0}");
    }
}
