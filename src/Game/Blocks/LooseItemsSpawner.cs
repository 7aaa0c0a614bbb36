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

    private readonly List<Vector3> placed = new();

    /// <summary>The items laid out by this spawner.</summary>
    public List<Block> Items { get; } = new();

    protected override void OnStart()
    {
        var cars = new List<Car>();
        World.FindObjectsOfType(cars, includeInactive: true);
        placed.Clear();
        for (var i = 0; i < blockCount + wheelCount; i++)
        {
            var template = i < blockCount ? blockTemplate : wheelTemplate;
            if (template is null)
            {
                continue;
            }

            var at = FreeSpot(cars);
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, World.Random.Range(0f, MathF.Tau));
            var copy = World.Instantiate(template, at, yaw);
            if (copy.GetComponent<Block>() is { } block)
            {
                block.LieLoose();
                Items.Add(block);
            }

            placed.Add(at);
        }
    }

    private Vector3 FreeSpot(List<Car> cars)
    {
        var random = World.Random;
        var best = Vector3.Zero;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var at = new Vector3(random.Range(-halfSize, halfSize), 0.5f, random.Range(-halfSize, halfSize));
            if (NearCar(at, cars))
            {
                continue;
            }

            best = at;
            if (!NearItem(at))
            {
                return at;
            }
        }

        return best;
    }

    private bool NearCar(Vector3 at, List<Car> cars)
    {
        for (var i = 0; i < cars.Count; i++)
        {
            if (cars[i].Exists() && !cars[i].SceneObject.IsTemplate)
            {
                var c = cars[i].Transform.Position;
                if (new Vector2(c.X - at.X, c.Z - at.Z).LengthSquared() < carClearance * carClearance)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private bool NearItem(Vector3 at)
    {
        for (var i = 0; i < placed.Count; i++)
        {
            if (Vector3.DistanceSquared(placed[i], at) < spacing * spacing)
            {
                return true;
            }
        }

        return false;
    }
}
