using System.Collections;
using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// The two seconds after a block left its car (see <see cref="Block"/>): then it is collectable even in the air,
/// and its collider blinks for a physics step so that pick-up volumes see it anew. A routine object of its own
/// rather than an iterator method, so that one that has run its course, or that a pick-up stopped, serves the next
/// block that leaves a car (see <see cref="RoutineSpares{T}"/>).
/// </summary>
internal sealed class CollectableTimer : IEnumerator
{
    private Block? block;
    private int stage;

    public object? Current => stage == 1 ? Block.CollectableWait : WaitForFixedUpdate.Instance;

    public static CollectableTimer Of(Block leaving)
    {
        var timer = RoutineSpares<CollectableTimer>.Of(leaving.World).TryTake() ?? new CollectableTimer();
        timer.block = leaving;
        timer.stage = 0;
        return timer;
    }

    public bool MoveNext()
    {
        var b = block!;
        stage++;
        switch (stage)
        {
            case 1:
            case 2:
                return true;
            case 3:
                b.BecomeCollectableInTheAir();
                return true;
            default:
                // Done: handed back as the last thing.
                block = null;
                b.EndCollectableTimer(this);
                RoutineSpares<CollectableTimer>.Of(b.World).Keep(this);
                return false;
        }
    }

    /// <summary>Stopped by its block (a pick-up): the scheduler lets go of it, so it may serve again.</summary>
    public void Stopped(World world)
    {
        block = null;
        RoutineSpares<CollectableTimer>.Of(world).Keep(this);
    }

    public void Reset() => throw new NotSupportedException();
}
