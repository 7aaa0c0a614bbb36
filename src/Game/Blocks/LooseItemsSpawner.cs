using System.Numerics;
using BlockArena.Cars;
using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// Lays the loose blocks and wheels of a match's start over the whole field: positions from the world's
/// seeded random, a clearance around every car (the bots' too, switched off as they are at the start) and a
/// little room between items, each turned at random about the vertical. They lie ready to be collected.
/// </summary>
public sealed class LooseItemsSpawner : Behaviour
{
    public Transform? blockTemplate;
    public Transform? wheelTemplate;
    public int blockCount = 60;
    public int wheelCount = 8;

    /// <summary>Half the side of the square the items lie in, centred on the world origin.</summary>
    public float halfSize = 55f;

    /// <summary>No item lies closer than this to a car's centre.</summary>
    public float carClearance = 6f;

    /// <summary>Items keep this far apart.</summary>
    public float spacing = 2f;

    /// <summary>Attempts per item before the room rule is relaxed.</summary>
    private const int Attempts = 30;

    /// <summary>
    /// Closest two items may lie, once the room rule is relaxed, without looking at their turns: a unit cube turned
    /// any way about the vertical reaches 0.71 from its centre, so two never overlap from 1.42 on.
    /// </summary>
    private const float NoOverlap = 1.5f;

    /// <summary>Further draws, on a crowded field, for a spot and turn where the new item overlaps none.</summary>
    private const int CrowdedAttempts = 1000;

    /// <summary>The least room between two items' footprints on a crowded field: items that touch at the start keep each other awake.</summary>
    public const float CrowdedGap = 0.05f;

    /// <summary>Layers of items, the ground included, that a field with no room left on the ground is stacked to.</summary>
    private const int CrowdedLevels = 4;

    // 0 while items still find room on the ground; then the layer the next stacked item goes on.
    private int crowdedLevel;

    // Indices into Laid of the items with nothing on them yet on the layer being stacked on, and of those laid on it.
    private List<int> uncovered = new();
    private List<int> nextUncovered = new();

    // Where the cars stand (x, z) while the items are laid.
    private readonly List<Vector2> carSpots = new();

    // Placed items by cells of the spacing's size, so that each draw looks at the few items around it.
    private readonly Dictionary<(int, int), List<PlacedItem>> cells = new();

    /// <summary>The items laid out by this spawner (the object of one collected since may serve another block by now: compare incarnations).</summary>
    public List<Block> Items { get; } = new();

    /// <summary>Where each item was laid and its turn about the vertical, before the physics moved anything (a crowded field stacks on these).</summary>
    internal List<(Vector3 At, float Yaw)> Laid { get; } = new();

    protected override void OnStart()
    {
        var cars = new List<Car>();
        World.FindObjectsOfType(cars, includeInactive: true);

        // The cars stand still while the items are laid: where they are is taken once, not at every draw (a
        // crowded field of 2,000 items and 100 bots drew some 600,000 times, each asking every car).
        carSpots.Clear();
        foreach (var car in cars)
        {
            if (car.Exists() && !car.SceneObject.IsTemplate)
            {
                var c = car.Transform.Position;
                carSpots.Add(new Vector2(c.X, c.Z));
            }
        }

        cells.Clear();
        crowdedLevel = 0;
        Laid.Clear();
        uncovered.Clear();
        nextUncovered.Clear();
        for (var i = 0; i < blockCount + wheelCount; i++)
        {
            var template = i < blockCount ? blockTemplate : wheelTemplate;
            if (template is null)
            {
                continue;
            }

            var (at, crowdedYaw) = FreeSpot();
            var angle = crowdedYaw ?? World.Random.Range(0f, MathF.Tau);
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
            // Collected, an item's object serves a later copy: a slot copy, or a cube of a respawned car.
            var copy = World.InstantiateRecycled(template, at, yaw);
            if (copy.GetComponent<Block>() is { } block)
            {
                block.LieLoose();
                Items.Add(block);
            }

            Place(at, angle);
            Laid.Add((at, angle));
        }

        cells.Clear();
        carSpots.Clear();
    }

    /// <summary>
    /// A random spot clear of the cars and, while there is room, <see cref="spacing"/> from every item, or else
    /// the best of those draws if it is at least <see cref="NoOverlap"/> from its nearest item. On a field too
    /// crowded for that (a few thousand items), further draws of a spot and a turn together, until the item's
    /// square footprint, so turned, stays <see cref="CrowdedGap"/> clear of every neighbour's: two turned cubes
    /// can lie much closer than the 1.42 that keeps them apart however they are turned, and a field of 5,000 items
    /// has no room for that distance at random. Overlapping or touching items were pushed apart by the physics at
    /// the start and kept each other awake for many seconds in one jostling carpet. A field with no room left on
    /// the ground (200 cars, each with its clearance, and 5,000 items) gets its last items stacked on others (see
    /// <see cref="OnTopOfAnother"/>); failing even that, the draw farthest from its nearest item.
    /// The turn is returned when the crowded draw chose it; otherwise the caller draws it.
    /// </summary>
    private (Vector3 At, float? Yaw) FreeSpot()
    {
        var random = World.Random;
        var best = Vector3.Zero;
        var bestClearance = -1f;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var at = new Vector3(random.Range(-halfSize, halfSize), 0.5f, random.Range(-halfSize, halfSize));
            if (NearCar(at))
            {
                continue;
            }

            var clearance = Clearance(at);
            if (clearance >= spacing)
            {
                return (at, null);
            }

            if (clearance > bestClearance)
            {
                best = at;
                bestClearance = clearance;
            }
        }

        if (bestClearance >= NoOverlap)
        {
            return (best, null);
        }

        if (crowdedLevel == 0)
        {
            for (var attempt = 0; attempt < CrowdedAttempts; attempt++)
            {
                var at = new Vector3(random.Range(-halfSize, halfSize), 0.5f, random.Range(-halfSize, halfSize));
                var yaw = random.Range(0f, MathF.Tau);
                if (!NearCar(at) && FootprintClear(at, yaw))
                {
                    return (at, yaw);
                }
            }

            // The ground has had no room for an item: the later ones go on top of the others.
            crowdedLevel = 1;
            uncovered.Clear();
            for (var i = 0; i < Laid.Count; i++)
            {
                uncovered.Add(i);
            }
        }

        return OnTopOfAnother(random) ?? (best, null);
    }

    /// <summary>
    /// Squarely on top of an item that has nothing on it yet, drawn at random, with the same turn: a stack of
    /// two rests flat and sleeps at once, where an item dropped into the gaps of a full field wedged its
    /// neighbours apart and kept the whole field jostling. Each layer is used up before the next; null when even
    /// the top layer has no item left to stack on.
    /// </summary>
    private (Vector3 At, float? Yaw)? OnTopOfAnother(GameRandom random)
    {
        while (crowdedLevel < CrowdedLevels)
        {
            if (uncovered.Count > 0)
            {
                var pick = random.Range(0, uncovered.Count);
                var below = Laid[uncovered[pick]];
                uncovered[pick] = uncovered[^1];
                uncovered.RemoveAt(uncovered.Count - 1);
                nextUncovered.Add(Laid.Count);
                return (below.At + new Vector3(0f, 1f + CrowdedGap, 0f), below.Yaw);
            }

            // This layer is covered: the items just laid on it are the next one's base.
            crowdedLevel++;
            (uncovered, nextUncovered) = (nextUncovered, uncovered);
            nextUncovered.Clear();
        }

        return null;
    }

    private bool NearCar(Vector3 at)
    {
        for (var i = 0; i < carSpots.Count; i++)
        {
            var c = carSpots[i];
            if (new Vector2(c.X - at.X, c.Y - at.Z).LengthSquared() < carClearance * carClearance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The distance to the nearest placed item, or <see cref="spacing"/> when none is closer.</summary>
    private float Clearance(Vector3 at)
    {
        var (cx, cz) = Cell(at);
        var nearest = spacing * spacing;
        for (var x = cx - 1; x <= cx + 1; x++)
        {
            for (var z = cz - 1; z <= cz + 1; z++)
            {
                if (!cells.TryGetValue((x, z), out var list))
                {
                    continue;
                }

                for (var i = 0; i < list.Count; i++)
                {
                    nearest = MathF.Min(nearest, Vector3.DistanceSquared(list[i].At, at));
                }
            }
        }

        return MathF.Sqrt(nearest);
    }

    private void Place(Vector3 at, float yaw)
    {
        var cell = Cell(at);
        if (!cells.TryGetValue(cell, out var list))
        {
            cells[cell] = list = new List<PlacedItem>();
        }

        list.Add(new PlacedItem(at, yaw));
    }

    /// <summary>Whether a unit footprint at <paramref name="at"/>, turned by <paramref name="yaw"/>, keeps the gap to every placed one near it.</summary>
    private bool FootprintClear(Vector3 at, float yaw)
    {
        var (cx, cz) = Cell(at);
        for (var x = cx - 1; x <= cx + 1; x++)
        {
            for (var z = cz - 1; z <= cz + 1; z++)
            {
                if (!cells.TryGetValue((x, z), out var list))
                {
                    continue;
                }

                for (var i = 0; i < list.Count; i++)
                {
                    // Only items on the same layer can be in the way: one laid on top rests on those below.
                    if (list[i].At.Y == at.Y && !SquaresApart(at, yaw, list[i].At, list[i].Yaw, CrowdedGap))
                    {
                        return false;
                    }
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Whether two unit squares on the field, centred at <paramref name="a"/> and <paramref name="b"/> and turned
    /// about the vertical, are more than <paramref name="gap"/> apart: the separating-axis test on the four edge
    /// directions. Beyond 1.42 + gap no turn can bring them together.
    /// </summary>
    internal static bool SquaresApart(Vector3 a, float yawA, Vector3 b, float yawB, float gap)
    {
        var offset = new Vector2(b.X - a.X, b.Z - a.Z);
        if (offset.LengthSquared() > (NoOverlap + gap) * (NoOverlap + gap))
        {
            return true;
        }

        Span<Vector2> axes = stackalloc Vector2[4];
        // A turn by yaw about the vertical takes the cube's x axis to (cos, -sin) on the field's (x, z).
        axes[0] = new Vector2(MathF.Cos(yawA), -MathF.Sin(yawA));
        axes[1] = new Vector2(-axes[0].Y, axes[0].X);
        axes[2] = new Vector2(MathF.Cos(yawB), -MathF.Sin(yawB));
        axes[3] = new Vector2(-axes[2].Y, axes[2].X);
        for (var i = 0; i < axes.Length; i++)
        {
            var n = axes[i];
            var reachA = 0.5f * (MathF.Abs(Vector2.Dot(n, axes[0])) + MathF.Abs(Vector2.Dot(n, axes[1])));
            var reachB = 0.5f * (MathF.Abs(Vector2.Dot(n, axes[2])) + MathF.Abs(Vector2.Dot(n, axes[3])));
            if (MathF.Abs(Vector2.Dot(n, offset)) > reachA + reachB + gap)
            {
                return true;
            }
        }

        return false;
    }

    private readonly record struct PlacedItem(Vector3 At, float Yaw);

    private (int, int) Cell(Vector3 at)
    {
        var size = MathF.Max(spacing, 1e-3f);
        return ((int)MathF.Floor(at.X / size), (int)MathF.Floor(at.Z / size));
    }
}
