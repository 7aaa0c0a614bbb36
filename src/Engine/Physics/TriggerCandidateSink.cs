using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Engine.Physics;

/// <summary>
/// Takes from a tree query of one body's triggers only the shapes those triggers could see: placed shapes of
/// other bodies on layers one of them sees. A grown car's own cubes, all inside its triggers' box, were most of
/// what its query returned late in a match, each stored and turned down again by every trigger of the car.
/// Keeps the tree's order, so the triggers' results do not change.
/// </summary>
internal struct TriggerCandidateSink : ISink<IDynamicTreeProxy>
{
    private readonly List<IDynamicTreeProxy> list;
    private readonly PhysicsBody owner;
    private readonly int layerMask;

    public TriggerCandidateSink(List<IDynamicTreeProxy> list, PhysicsBody owner, int layerMask)
    {
        this.list = list;
        this.owner = owner;
        this.layerMask = layerMask;
    }

    public readonly void Add(in IDynamicTreeProxy item)
    {
        if (item is ColliderShape { Owner: { } other } shape && other != owner && ((layerMask >> shape.Layer) & 1) != 0)
        {
            list.Add(item);
        }
    }
}
