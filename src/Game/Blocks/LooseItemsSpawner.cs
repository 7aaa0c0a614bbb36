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
    /// Closest two items may lie once the room rule is relaxed: a unit cube turned any way about the vertical
    /// reaches 0.71 from its centre, so two never overlap from 1.42 on.
    /// </summary>
    private const float NoOverlap = 1.5f;

    /// <summary>Further draws, on a crowded field, for a spot where the new item overlaps none.</summary>
    private const int CrowdedAttempts = 300;

    // Where the cars stand (x, z) while the items are laid.
    private readonly List<Vector2> carSpots = new();

    // Placed items by cells of the spacing's size, so that each draw looks at the few items around it.
    private readonly Dictionary<(int, int), List<Vector3>> cells = new();

    /// <summary>The items laid out by this spawner.</summary>
    public List<Block> Items { get; } = new();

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
        for (var i = 0; i < blockCount + wheelCount; i++)
        {
            var template = i < blockCount ? blockTemplate : wheelTemplate;
            if (template is null)
            {
                continue;
            }

            var at = FreeSpot();
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, World.Random.Range(0f, MathF.Tau));
            var copy = World.Instantiate(template, at, yaw);
            if (copy.GetComponent<Block>() is { } block)
            {
                block.LieLoose();
                Items.Add(block);
            }

            Place(at);
        }

        cells.Clear();
        carSpots.Clear();
    }

    /// <summary>
    /// A random spot clear of the cars and, while there is room, <see cref="spacing"/> from every item. On a field
    /// too crowded for that (a few thousand items), the draw farthest from its nearest item, drawing on until two
    /// cubes no longer overlap: overlapping items were pushed apart by the physics at the start and kept pairs of
    /// contacts, which made a field of 5,000 loose blocks cost several times one of 2,000.
    /// </summary>
    private Vector3 FreeSpot()
    {
        var random = World.Random;
        var best = Vector3.Zero;
        var bestClearance = -1f;
        for (var attempt = 0; attempt < Attempts + CrowdedAttempts; attempt++)
        {
            if (attempt >= Attempts && bestClearance >= NoOverlap)
            {
                break;
            }

            var at = new Vector3(random.Range(-halfSize, halfSize), 0.5f, random.Range(-halfSize, halfSize));
            if (NearCar(at))
            {
                continue;
            }

            var clearance = Clearance(at);
            if (clearance >= spacing)
            {
                return at;
            }

            if (clearance > bestClearance)
            {
                best = at;
                bestClearance = clearance;
            }
        }

        return best;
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
                    nearest = MathF.Min(nearest, Vector3.DistanceSquared(list[i], at));
                }
            }
        }

        return MathF.Sqrt(nearest);
    }

    private void Place(Vector3 at)
    {
        var cell = Cell(at);
        if (!cells.TryGetValue(cell, out var list))
        {
            cells[cell] = list = new List<Vector3>();
        }

        list.Add(at);
    }

    private (int, int) Cell(Vector3 at)
    {
        var size = MathF.Max(spacing, 1e-3f);
        return ((int)MathF.Floor(at.X / size), (int)MathF.Floor(at.Z / size));
    }
}
