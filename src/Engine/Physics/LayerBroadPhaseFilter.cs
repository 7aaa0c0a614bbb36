using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>
/// Keeps triggers out of the solver and applies the layer matrix before Jitter tests a pair. Runs on worker
/// threads when stepping multi-threaded; it only reads.
/// </summary>
internal sealed class LayerBroadPhaseFilter : IBroadPhaseFilter
{
    private readonly LayerCollisionMatrix matrix;

    public LayerBroadPhaseFilter(LayerCollisionMatrix matrix)
    {
        this.matrix = matrix;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
        {
            return true;
        }

        return !a.IsTrigger && !b.IsTrigger && matrix.CollidesUnchecked(a.Layer, b.Layer);
    }
}
