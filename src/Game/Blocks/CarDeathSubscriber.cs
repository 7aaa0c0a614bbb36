using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// One subscriber of a car's death (<see cref="MainBlock.CarDeath"/>): a handler, or one life of a block. A
/// recycled block's object that a dead car's list still names, from an earlier life, is left alone (see
/// <see cref="Block.WireToCar"/>). A block is kept as itself and its life, not as a delegate over an object of its
/// own: every block a car collects subscribes, which made two objects a pick-up.
/// </summary>
internal readonly record struct CarDeathSubscriber(Action? Handler, Block? Block, int Life)
{
    /// <summary>
    /// A block that the death can no longer reach: gone, in a later life, or off the car (a block that has left
    /// its car never gets a parent again in that life). <see cref="Notify"/> would do nothing with it.
    /// </summary>
    public bool IsSpent => Handler is null && (!Block.Exists() || Block.SceneObject.Incarnation != Life || Block.Transform.Parent is null);

    public void Notify()
    {
        if (Handler is not null)
        {
            Handler();
        }
        else if (Block!.SceneObject.Incarnation == Life)
        {
            Block.OnCarDeath();
        }
    }
}
