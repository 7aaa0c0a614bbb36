using System.Collections;
using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// A car's wait for an item it collected (<see cref="CollectController"/>): once a frame until the flying block
/// is gone, then the car counts the arrival and switches on the slot copy that takes the block's place. A routine
/// object of its own rather than an iterator method, so that a wait that has run its course serves the next
/// pick-up (see <see cref="RoutineSpares{T}"/>).
/// </summary>
internal sealed class ItemArrivalWait : IEnumerator
{
    private CollectController? car;
    private Block? block;
    private SceneObject? slotCopy;
    private int slotCopyLife;
    private bool wasWheel;
    private int life;
    private bool started;

    public object? Current => null;

    /// <summary>A wait of <paramref name="collector"/> for <paramref name="item"/>, with the slot copy it fills (none when absorbed).</summary>
    public static ItemArrivalWait Of(CollectController collector, Block item, SceneObject? copy)
    {
        var wait = RoutineSpares<ItemArrivalWait>.Of(collector.World).TryTake() ?? new ItemArrivalWait();
        wait.car = collector;
        wait.block = item;
        wait.slotCopy = copy;
        wait.slotCopyLife = copy?.Incarnation ?? 0;
        wait.started = false;
        return wait;
    }

    public bool MoveNext()
    {
        var b = block!;
        if (!started)
        {
            started = true;
            wasWheel = b.IsWheel;
            life = b.SceneObject.Incarnation;
        }

        if (b.Exists() && b.SceneObject.Incarnation == life)
        {
            return true;
        }

        // Done: handed back as the last thing, so nothing that the arrival sets off can take it meanwhile.
        var collector = car!;
        // A slot copy destroyed meanwhile may have come back as a block of another car: it is not this wait's.
        var copy = slotCopy is { } waiting && waiting.Incarnation == slotCopyLife ? waiting : null;
        car = null;
        block = null;
        slotCopy = null;
        collector.Arrived(b, copy, wasWheel);
        RoutineSpares<ItemArrivalWait>.Of(collector.World).Keep(this);
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
