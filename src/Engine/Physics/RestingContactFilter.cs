using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Leaves a sleeping body's existing contacts alone until it wakes. Jitter skips a pair when both bodies sleep,
/// but a static body always counts as awake, so every step it would test a block resting on the floor again and
/// write the same contact into that contact's entry, which lives among the sleeping ones. In a multi-threaded
/// step another worker creating a new contact moves the first sleeping entry aside at the same moment to make
/// room, unguarded: the write is then lost or lands in the new contact, and a match run twice came out
/// differently (a block's contact with the floor lost its solve mode while it slept; cars drifted apart
/// seconds later). A sleeping body cannot have moved, so the skipped test would only have written back what is
/// there. A pair without a contact yet (something new touching a sleeping body, or one woken by code) is tested
/// as before: its contact is created among the awake ones. Chains the filter that was in place before. Runs on
/// worker threads; it only reads, and Jitter's contact lookup is safe there.
/// </summary>
internal sealed class RestingContactFilter : IBroadPhaseFilter
{
    private readonly JWorld world;
    private readonly IBroadPhaseFilter? next;

    public RestingContactFilter(JWorld world, IBroadPhaseFilter? next)
    {
        this.world = world;
        this.next = next;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (next is not null && !next.Filter(proxyA, proxyB))
        {
            return false;
        }

        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
            || a.RigidBody is not { } bodyA || b.RigidBody is not { } bodyB
            || !(Sleeps(bodyA) || Sleeps(bodyB)))
        {
            return true;
        }

        var (first, second) = a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId);
        return !world.GetArbiter(first, second, out _);
    }

    private static bool Sleeps(JBody body) => !body.Data.IsActive && body.Data.MotionType != MotionType.Static;
}
