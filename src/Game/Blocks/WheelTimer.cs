using System.Collections;
using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// A landed wheel's lifetime (see <see cref="Block.WheelLifetime"/>): it counts down in steps while the wheel still
/// lies there to be collected and removes it at the end; a pick-up (the wheel's tag changes) ends it quietly. A
/// routine object of its own rather than an iterator method, so that one that has ended serves the next wheel that
/// lands (see <see cref="RoutineSpares{T}"/>): a wheel lands at nearly every knock-off of one. One stopped with its
/// destroyed wheel is left to the collector, since the scheduler may still hold it until then.
/// </summary>
internal sealed class WheelTimer : IEnumerator
{
    private Block? wheel;
    private float left;
    private bool started;

    public object? Current => Block.WheelTimerStep;

    public static WheelTimer Of(Block landed, float lifetime)
    {
        var timer = RoutineSpares<WheelTimer>.Of(landed.World).TryTake() ?? new WheelTimer();
        timer.wheel = landed;
        timer.left = lifetime;
        timer.started = false;
        return timer;
    }

    public bool MoveNext()
    {
        var w = wheel!;
        if (started && w.Tag != w.pickTag)
        {
            return End(w);
        }

        started = true;
        if (w.Tag == w.pickTag && left > 0f)
        {
            left -= Block.WheelTimerStepSeconds;
            return true;
        }

        Behaviour.Destroy(w.SceneObject);
        return End(w);
    }

    public void Reset() => throw new NotSupportedException();

    // Handed back as the last thing, so nothing that the end sets off can take it meanwhile.
    private bool End(Block w)
    {
        wheel = null;
        RoutineSpares<WheelTimer>.Of(w.World).Keep(this);
        return false;
    }
}
