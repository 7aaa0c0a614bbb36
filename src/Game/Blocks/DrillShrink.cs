using System.Collections;
using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// A fallen drill assembly lies for a second, then shrinks away by the frame's time until it is all but gone (see
/// <see cref="Boer.OnCarDeath"/>). A routine object of its own rather than an iterator method, so that one that has
/// ended serves the next car's death (see <see cref="RoutineSpares{T}"/>); one stopped with its drill is left to
/// the collector.
/// </summary>
internal sealed class DrillShrink : IEnumerator
{
    private const float SmallestScale = 0.05f;

    // A wait holds only its length, read when it is yielded: one serves every fallen drill.
    private static readonly WaitForSeconds LieStill = new(1f);

    private Transform? assembly;
    private World? world;

    // 0 before the first step, 1 while the second's wait is out, 2 while it shrinks.
    private int stage;

    public object? Current => stage == 1 ? LieStill : null;

    public static DrillShrink Of(Boer drill, Transform assembly)
    {
        var shrink = RoutineSpares<DrillShrink>.Of(drill.World).TryTake() ?? new DrillShrink();
        shrink.assembly = assembly;
        shrink.world = drill.World;
        shrink.stage = 0;
        return shrink;
    }

    public bool MoveNext()
    {
        var w = world!;
        stage = Math.Min(stage + 1, 2);
        if (stage == 1)
        {
            return true;
        }

        var a = assembly;
        if (a.Exists() && a.LocalScale.X > SmallestScale)
        {
            a.LocalScale /= 1f + w.Time.DeltaTime;
            return true;
        }

        // Done: handed back as the last thing.
        assembly = null;
        world = null;
        RoutineSpares<DrillShrink>.Of(w).Keep(this);
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}
