using System.Collections;
using System.Numerics;
using BlockArena.Content;
using Engine;
using Engine.Physics;
using Engine.Reporting;

namespace BlockArena.Cars;

/// <summary>
/// Watches how far cars get into each other: after every physics step it measures, for each pair of cars near
/// enough to touch, the deepest overlap of a cube or wheel of one with a cube or wheel of the other, and keeps
/// the deepest seen, how often two cars touched and how often they were deeper than <see cref="DeepOverlap"/>. Adds the section "bumps" to the run report. The drill bit
/// and the cars' triggers are left out: a drill is meant to reach into the car it works on.
/// </summary>
public sealed class CarOverlapWatch : Behaviour, IReportContributor
{
    /// <summary>Root distance per unit of scale beyond which no part of two cars can touch (a car reaches about 3.6 from its main block).</summary>
    public const float CarReach = 4f;

    /// <summary>Parts this close count as touching (the solver keeps bodies in contact a hair apart or a hair inside).</summary>
    public const float TouchGap = 0.05f;

    /// <summary>An overlap from which a quarter of a start-size cube shows inside another car.</summary>
    public const float DeepOverlap = 0.25f;

    private readonly List<SceneObject> roots = new();
    private readonly List<Car> cars = new();
    private readonly List<Collider> partsA = new();
    private readonly List<Collider> partsB = new();
    private float deepest;
    private float deepestAt;
    private string? deepestA;
    private string? deepestB;
    private int touches;
    private int deepTouches;

    /// <summary>The deepest overlap of two cars' parts seen so far, in world units (0 if none overlapped).</summary>
    public float Deepest => deepest;

    /// <summary>Pairs of cars found touching, summed over the physics steps.</summary>
    public int Touches => touches;

    public void AddToReport(Report report)
    {
        var section = report.Section("bumps");
        section["deepestOverlap"] = MathF.Round(deepest, 4);
        section["deepestAt"] = deepestA is null ? null : MathF.Round(deepestAt, 3);
        section["between"] = deepestA is null ? null : new System.Text.Json.Nodes.JsonArray(deepestA, deepestB);
        section["touchingPairSteps"] = touches;
        section["deepPairSteps"] = deepTouches;
    }

    /// <summary>
    /// The deepest overlap between the solid parts (cubes and wheels on the cars' layer) of two cars, negative
    /// (minus the gap, at most <see cref="CarReach"/>) when they are apart. The lists are scratch space.
    /// </summary>
    public static float DeepestOverlap(Car a, Car b, List<Collider> scratchA, List<Collider> scratchB)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var physics = a.World.GetPhysics();
        a.GetSolidParts(scratchA);
        b.GetSolidParts(scratchB);
        var deepest = -CarReach;
        for (var i = 0; i < scratchA.Count; i++)
        {
            var pa = scratchA[i];
            var ca = pa.Transform.Position;
            var ra = Radius(pa);
            for (var j = 0; j < scratchB.Count; j++)
            {
                var pb = scratchB[j];
                var reach = ra + Radius(pb);
                if (Vector3.DistanceSquared(ca, pb.Transform.Position) > reach * reach)
                {
                    continue;
                }

                if (physics.TryPenetration(pa, pb, out var depth) && depth > deepest)
                {
                    deepest = depth;
                }
            }
        }

        scratchA.Clear();
        scratchB.Clear();
        return deepest;
    }

    protected override void OnStart() => StartCoroutine(Watch());

    private IEnumerator Watch()
    {
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            Measure();
        }
    }

    private void Measure()
    {
        roots.Clear();
        cars.Clear();
        World.FindObjectsWithTag(GameTags.Car, roots);
        for (var i = 0; i < roots.Count; i++)
        {
            if (!roots[i].IsDestroyPending && roots[i].GetComponent<Car>() is { } car)
            {
                cars.Add(car);
            }
        }

        for (var i = 0; i < cars.Count; i++)
        {
            var a = cars[i];
            var pa = a.Transform.Position;
            var sa = a.Transform.LocalScale.X;
            for (var j = i + 1; j < cars.Count; j++)
            {
                var b = cars[j];
                var reach = CarReach * (sa + b.Transform.LocalScale.X);
                if (Vector3.DistanceSquared(pa, b.Transform.Position) > reach * reach)
                {
                    continue;
                }

                var depth = DeepestOverlap(a, b, partsA, partsB);
                if (depth > -TouchGap)
                {
                    touches++;
                }

                if (depth > DeepOverlap)
                {
                    deepTouches++;
                }

                if (depth > deepest)
                {
                    deepest = depth;
                    deepestAt = World.Time.Time;
                    deepestA = a.nickname;
                    deepestB = b.nickname;
                }
            }
        }

        roots.Clear();
        cars.Clear();
    }

    /// <summary>A sphere around the part, for skipping pairs that are plainly apart.</summary>
    private static float Radius(Collider c)
    {
        var scale = c.Transform.LossyScale;
        var largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return c switch
        {
            BoxCollider box => 0.5f * box.Size.Length() * largest,
            SphereCollider sphere => sphere.Radius * largest,
            _ => CarReach * largest,
        };
    }
}
