using System.Globalization;
using Engine.Physics;

namespace Bench;

/// <summary>
/// Whether a late match costs what an early one does: a headless match of the game's own scene (seed 0, the
/// autopilot driving the player's car) with physics on one thread, so that the figures are work rather than
/// spare cores, played from its first frame for a minute or as long as asked. It prints the mean frame and
/// physics cost of every 10 s, what the physics holds at the end of each (bodies and their awake load) and the
/// last 10 s over the first (whose first frame lays the field out, as in a report). The match clock is held off so that no time-out ends it early:
/// <c>dotnet run -c Release --project bench -- --late-match [seconds] [bots:loose]</c> (60 and 100:2000 unless given).
/// </summary>
public static class LateMatchRun
{
    public const string Argument = "--late-match";

    private const float Dt = 1f / 60f;
    private const int BlockFrames = 600;

    public static void Run(string[] args)
    {
        var seconds = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 60;
        var (bots, loose) = HeadlessMatch.ParseField(args.Length > 2 ? args[2] : "100:2000");
        Console.WriteLine($"headless match, autopilot, seed 0, physics on one thread, {bots} bots, {loose} loose, {seconds} s");
        Console.WriteLine($"{"from s",6} {"ms/frame",9} {"physics ms",11} {"bodies",7} {"awake load",11}");

        using var match = new HeadlessMatch("late-match", bots, loose, matchSeconds: 100000);
        var world = match.World;
        var physics = world.GetPhysics();
        physics.Threading = PhysicsThreading.SingleThreaded;
        var census = new List<(int Bodies, int Load)>();
        for (var done = 0; done + BlockFrames <= seconds * 60; done += BlockFrames)
        {
            world.RunFrames(BlockFrames, Dt);
            census.Add((physics.RigidBodyCount, physics.AwakeLoad));
        }

        // The frame loop's own timing, block by block (the same figures as a report's "blocksOf600Frames").
        var timing = world.Timing.Describe()["blocksOf600Frames"]!.AsArray();
        for (var i = 0; i < timing.Count && i < census.Count; i++)
        {
            var frameMs = timing[i]!["frameMs"]!.GetValue<double>();
            var physicsMs = timing[i]!["physicsMs"]!.GetValue<double>();
            Console.WriteLine($"{i * BlockFrames / 60,6} {frameMs,9:F2} {physicsMs,11:F2} {census[i].Bodies,7} {census[i].Load,11}");
        }

        if (timing.Count > 1)
        {
            var first = timing[0]!["frameMs"]!.GetValue<double>();
            var last = timing[^1]!["frameMs"]!.GetValue<double>();
            Console.WriteLine($"last 10 s over the first: {last / first:F2}");
        }
    }
}
