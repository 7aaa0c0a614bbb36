using System.Collections;
using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// A drill's spent strike coming back: one wait of the drill's restore time, then one strike more
/// (<see cref="Boer"/>). A routine object of its own rather than an iterator method, so that one that has run its
/// course waits among its world's spares for the next strike: drills in a crowd strike hundreds of times a minute,
/// and every iterator was an object left behind.
/// </summary>
internal sealed class DrillRecharge : IEnumerator
{
    private Boer? drill;
    private WaitForSeconds? wait;
    private bool waited;

    public object? Current => wait;

    /// <summary>A recharge of <paramref name="boer"/> after <paramref name="restoreWait"/>, from the world's spares.</summary>
    public static DrillRecharge Of(Boer boer, WaitForSeconds? restoreWait)
    {
        var recharge = RoutineSpares<DrillRecharge>.Of(boer.World).TryTake() ?? new DrillRecharge();
        recharge.drill = boer;
        recharge.wait = restoreWait;
        recharge.waited = false;
        return recharge;
    }

    public bool MoveNext()
    {
        if (!waited)
        {
            waited = true;
            return true;
        }

        var boer = drill!;
        drill = null;
        wait = null;
        boer.Recharge();
        RoutineSpares<DrillRecharge>.Of(boer.World).Keep(this);
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
