using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Turns Jitter2's per-shape-pair contact begins into one collision-begin per pair of bodies. Jitter raises
/// them on the main thread during the step; they are only recorded then and resolved after the step, in
/// shape-id order. A pair counts as new only if its bodies had no other contact before this step.
/// </summary>
internal sealed class ContactTracker
{
    // Cached, so sorting allocates nothing (an IComparer would be wrapped in a new delegate per sort).
    private static readonly Comparison<ArbiterKey> ByKeys = static (x, y) =>
    {
        var c = x.Key1.CompareTo(y.Key1);
        return c != 0 ? c : x.Key2.CompareTo(y.Key2);
    };

    private readonly Dictionary<ulong, ColliderShape> shapes;
    private readonly List<ArbiterKey> begun = new();
    private readonly HashSet<(ulong, ulong)> newKeys = new();
    private readonly HashSet<(ulong, ulong)> reportedPairs = new();

    public ContactTracker(Dictionary<ulong, ColliderShape> shapes)
    {
        this.shapes = shapes;
        OnBeginCollide = Record;
    }

    /// <summary>One delegate for every body, so subscribing allocates nothing per body.</summary>
    public Action<Arbiter> OnBeginCollide { get; }

    public void Collect(List<PhysicsEvent> events)
    {
        if (begun.Count == 0)
        {
            return;
        }

        begun.Sort(ByKeys);
        newKeys.Clear();
        reportedPairs.Clear();
        for (var i = 0; i < begun.Count; i++)
        {
            newKeys.Add((begun[i].Key1, begun[i].Key2));
        }

        for (var i = 0; i < begun.Count; i++)
        {
            var b = begun[i];
            // An arbiter between two moving bodies is raised on both of them.
            if (i > 0 && begun[i - 1].Key1 == b.Key1 && begun[i - 1].Key2 == b.Key2)
            {
                continue;
            }

            if (!shapes.TryGetValue(b.Key1, out var shapeA) || !shapes.TryGetValue(b.Key2, out var shapeB)
                || shapeA.Owner is not { } ownerA || shapeB.Owner is not { } ownerB)
            {
                continue;
            }

            var idA = ownerA.Body.RigidBodyId;
            var idB = ownerB.Body.RigidBodyId;
            if (!reportedPairs.Add(idA < idB ? (idA, idB) : (idB, idA)) || AlreadyTouching(ownerA.Body, ownerB.Body))
            {
                continue;
            }

            events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, shapeA.Collider, shapeB.Collider,
                ownerA.Owner.SceneObject, ownerB.Owner.SceneObject));
        }

        begun.Clear();
    }

    private bool AlreadyTouching(JBody a, JBody b)
    {
        foreach (var arbiter in a.Contacts)
        {
            if (arbiter.Body1 != b && arbiter.Body2 != b)
            {
                continue;
            }

            var key = arbiter.Handle.Data.Key;
            if (!newKeys.Contains((key.Key1, key.Key2)))
            {
                return true;
            }
        }

        return false;
    }

    private void Record(Arbiter arbiter)
    {
        begun.Add(arbiter.Handle.Data.Key);
    }
}
