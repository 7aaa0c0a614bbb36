using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Leaves a sleeping body's existing contacts alone until it wakes (why, and what it assumes of Jitter2: see
/// <see cref="JitterInternals.KeepsRestingContact"/>; without it a block's contact with the floor lost its solve
/// mode while it slept and cars drifted apart seconds later). A sleeping body cannot have moved, so the skipped
/// test would only have written back what is there. A pair without a contact yet (something new touching a sleeping body, or one woken by code) is tested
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

        return proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || !JitterInternals.KeepsRestingContact(world, a, b);
    }
}
