using BlockArena.Blocks;
using BlockArena.Content;
using BlockArena.Input;
using BlockArena.Match;
using Engine;
using Engine.Physics;
using Engine.Settings;
using Jitter2.Dynamics;
using RigidBody = Engine.Physics.RigidBody;

namespace Bench;

/// <summary>
/// What the physics of a real match holds as it goes on, to shape <see cref="PhysicsStepBenchmark"/>'s late scene
/// after: a headless 100-bot match with 2,000 loose blocks (seed 0, autopilot), and every 10 s the moving bodies
/// and how many are awake, the loose blocks and fallen drills among them, the solid shapes, and the enabled
/// triggers by kind (sphere radius or box) and layer:
/// <c>dotnet run -c Release --project bench -- --physics-census [seconds]</c>.
/// </summary>
public static class PhysicsCensusRun
{
    public const string Argument = "--physics-census";

    private const float Dt = 1f / 60f;

    public static void Run(string[] args)
    {
        var seconds = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 60;
        using var match = new HeadlessMatch("physics-census", 100, 2000, matchSeconds: 1000);
        var world = match.World;
        Console.WriteLine($"{"s",4} {"bodies",7} {"awake",6} {"load",6} {"loose",6} {"awake",6} {"drills",7} {"awake",6} {"solid",6}  enabled triggers (layer: kind x count)");
        var tree = world.GetPhysics().Jitter.DynamicTree;
        var lines = new List<string>();
        for (var t = 10; t <= seconds; t += 10)
        {
            // The broad phase's room: the most pairs and tree nodes any step of the ten seconds held.
            var mostPairs = 0;
            var leastPairs = int.MaxValue;
            var mostNodes = 0;
            for (var f = 0; f < 600; f++)
            {
                world.RunFrames(1, Dt);
                mostPairs = Math.Max(mostPairs, tree.HashSetInfo.Count);
                leastPairs = Math.Min(leastPairs, tree.HashSetInfo.Count);
                mostNodes = Math.Max(mostNodes, tree.Nodes.Length);
            }

            Print(world, t);
            lines.Add($"{t,4} {tree.Proxies.Count,7} {mostNodes,7} {JitterInternals.TreeNodeRoom(tree),7} {leastPairs,7} {mostPairs,7} {tree.HashSetInfo.TotalSize,8}");
        }

        Console.WriteLine($"{"s",4} {"shapes",7} {"nodes",7} {"room",7} {"pairs",7} {"",7} {"slots",8}  (tree: shapes in it now, the most nodes of the ten seconds and the node array's room; the fewest and most pairs; pair table slots)");
        lines.ForEach(Console.WriteLine);
    }

    private static void Print(World world, int t)
    {
        var physics = world.GetPhysics();
        var bodies = new List<RigidBody>();
        world.FindObjectsOfType(bodies);
        int moving = 0, awake = 0, loose = 0, looseAwake = 0, drills = 0, drillsAwake = 0;
        foreach (var rb in bodies)
        {
            if (rb.Body is not { } body)
            {
                continue;
            }

            var isAwake = body.Body.IsActive && body.Body.MotionType != MotionType.Static;
            moving++;
            awake += isAwake ? 1 : 0;
            if (rb.GetComponent<Block>() is not null && rb.GetComponent<BlockArena.Cars.Car>() is null)
            {
                loose++;
                looseAwake += isAwake ? 1 : 0;
            }
            else if (rb.GetComponentInChildren<Boer>(includeInactive: true) is { Fallen: true })
            {
                drills++;
                drillsAwake += isAwake ? 1 : 0;
            }
        }

        var colliders = new List<Collider>();
        world.FindObjectsOfType(colliders);
        var solid = 0;
        var kinds = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var c in colliders)
        {
            // Only colliders that take part now (a disabled one keeps its shape for when it comes back).
            if (c.Shape is null || c.RegistryIndex < 0)
            {
                continue;
            }

            if (!c.IsTrigger)
            {
                solid++;
                continue;
            }

            var kind = c is SphereCollider sphere ? $"sphere r{sphere.Radius * c.Transform.LossyScale.X:0.#}" : "box";
            var key = $"{world.Layers.NameOf(c.SceneObject.Layer)}: {kind}";
            kinds[key] = kinds.GetValueOrDefault(key) + 1;
        }

        var triggers = string.Join(", ", kinds.Select(k => $"{k.Key} x{k.Value}"));
        Console.WriteLine($"{t,4} {moving,7} {awake,6} {physics.AwakeLoad,6} {loose,6} {looseAwake,6} {drills,7} {drillsAwake,6} {solid,6}  {triggers}");
    }
}
