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
    // Each car's solid parts with their spheres, gathered at most once a measurement (a car near many others
    // would otherwise walk its children, and work out each part's place and size, once per pair); partsOf[i]
    // belongs to cars[i] while gathered[i] is set.
    private readonly List<Collider> scratch = new();
    private readonly List<List<PartSphere>> partsOf = new();
    private readonly List<bool> gathered = new();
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
        a.GetSolidParts(scratchA);
        b.GetSolidParts(scratchB);
        var spheresA = new List<PartSphere>(scratchA.Count);
        var spheresB = new List<PartSphere>(scratchB.Count);
        AddSpheres(scratchA, spheresA);
        AddSpheres(scratchB, spheresB);
        scratchA.Clear();
        scratchB.Clear();
        return DeepestOverlap(a.World.GetPhysics(), spheresA, spheresB, exact: true, deepestSoFar: 0f);
    }

    /// <summary>
    /// The deepest overlap between two cars' parts, each with the sphere around it: exact, or (not
    /// <paramref name="exact"/>) only as exact as the watch's figures need: on the right side of the touching gap
    /// and of the deep mark, and exact when deeper than <paramref name="deepestSoFar"/>. Two parts inside their
    /// spheres overlap by at most the spheres' own overlap (moving one part that far along the line between the
    /// centres parts the spheres, and so the parts), so a pair of parts whose spheres could change nothing is not
    /// measured: the figures are the same, without most of the penetration searches.
    /// </summary>
    private static float DeepestOverlap(PhysicsWorld physics, List<PartSphere> partsA, List<PartSphere> partsB, bool exact, float deepestSoFar)
    {
        var deepest = -CarReach;
        for (var i = 0; i < partsA.Count; i++)
        {
            var pa = partsA[i];
            for (var j = 0; j < partsB.Count; j++)
            {
                var pb = partsB[j];
                var reach = pa.Radius + pb.Radius;
                var distanceSquared = Vector3.DistanceSquared(pa.Centre, pb.Centre);
                if (distanceSquared > reach * reach)
                {
                    continue;
                }

                // The search's own rounding may put its answer a hair beyond the spheres' bound.
                var bound = reach - MathF.Sqrt(distanceSquared) + BoundSlack;
                if (bound <= (exact ? deepest : Needed(deepest, deepestSoFar)))
                {
                    continue;
                }

                if (physics.TryPenetration(pa.Part, pb.Part, out var depth) && depth > deepest)
                {
                    deepest = depth;
                }
            }
        }

        return deepest;
    }

    private const float BoundSlack = 1e-3f;

    /// <summary>How deep a pair of parts must be to change the watch's figures, given the deepest pair of these two cars so far.</summary>
    private static float Needed(float found, float deepestSoFar) =>
        found > DeepOverlap ? MathF.Max(found, deepestSoFar) : found > -TouchGap ? DeepOverlap : -TouchGap;

    private static void AddSpheres(List<Collider> parts, List<PartSphere> spheres)
    {
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            spheres.Add(new PartSphere(part, part.Transform.TransformPoint(part.Center), Radius(part)));
        }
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

        while (partsOf.Count < cars.Count)
        {
            partsOf.Add(new List<PartSphere>());
            gathered.Add(false);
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

                var depth = DeepestOverlap(World.GetPhysics(), PartsOf(i), PartsOf(j), exact: false, deepest);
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

        for (var i = 0; i < cars.Count; i++)
        {
            partsOf[i].Clear();
            gathered[i] = false;
        }

        roots.Clear();
        cars.Clear();
    }

    private List<PartSphere> PartsOf(int car)
    {
        if (!gathered[car])
        {
            cars[car].GetSolidParts(scratch);
            AddSpheres(scratch, partsOf[car]);
            scratch.Clear();
            gathered[car] = true;
        }

        return partsOf[car];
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

    /// <summary>A part with the sphere around it, taken once a measurement.</summary>
    private readonly record struct PartSphere(Collider Part, Vector3 Centre, float Radius);
}
