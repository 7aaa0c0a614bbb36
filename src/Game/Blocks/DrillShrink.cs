using System.Collections;
using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// A fallen drill assembly lies for a second, then shrinks away by the frame's time until it is all but gone, and
/// then leaves the field (see <see cref="Boer.OnCarDeath"/>): destroyed, its objects serve a later car's drill and
/// its body goes back to the physics' spares. Left lying there, every fallen drill kept a body in the physics for
/// the rest of the match (a crowded match drops a few hundred a minute) and every respawn built a drill anew.
/// A routine object of its own rather than an iterator method, so that one that has ended, or whose drill was
/// taken away before its end (see <see cref="Stopped"/>), serves the next car's death (see
/// <see cref="RoutineSpares{T}"/>).
/// </summary>
internal sealed class DrillShrink : IEnumerator
{
    /// <summary>The scale at which a fallen drill has shrunk away and leaves.</summary>
    public const float SmallestScale = 0.05f;

    // A wait holds only its length, read when it is yielded: one serves every fallen drill.
    private static readonly WaitForSeconds LieStill = new(1f);

    private Boer? drill;
    private Transform? assembly;

    // The assembly's life when it fell: a drill destroyed meanwhile (it fell out of the world) may already serve
    // another car as a new copy, which this must leave alone.
    private int assemblyLife;

    // 0 before the first step, 1 while the second's wait is out, 2 while it shrinks.
    private int stage;

    public object? Current => stage == 1 ? LieStill : null;

    public static DrillShrink Of(Boer drill, Transform assembly)
    {
        var shrink = RoutineSpares<DrillShrink>.Of(drill.World).TryTake() ?? new DrillShrink();
        shrink.drill = drill;
        shrink.assembly = assembly;
        shrink.assemblyLife = assembly.SceneObject.Incarnation;
        shrink.stage = 0;
        return shrink;
    }

    public bool MoveNext()
    {
        var d = drill!;
        stage = Math.Min(stage + 1, 2);
        if (stage == 1)
        {
            return true;
        }

        var a = assembly;
        var alive = a.Exists() && a.SceneObject.Incarnation == assemblyLife && !a.SceneObject.IsDestroyPending;
        if (alive && a!.LocalScale.X > SmallestScale)
        {
            a.LocalScale /= 1f + d.World.Time.DeltaTime;
            return true;
        }

        if (alive)
        {
            d.World.Destroy(a!.SceneObject);
        }

        // Done: handed back as the last thing.
        var world = d.World;
        Forget(d);
        RoutineSpares<DrillShrink>.Of(world).Keep(this);
        return false;
    }

    /// <summary>
    /// Stopped with its drill before its end (the drill fell out of the world and was taken away): the scheduler
    /// has let go of it, so it may serve again.
    /// </summary>
    public void Stopped(World world)
    {
        if (drill is { } d)
        {
            Forget(d);
            RoutineSpares<DrillShrink>.Of(world).Keep(this);
        }
    }

    public void Reset() => throw new NotSupportedException();

    private void Forget(Boer d)
    {
        d.ShrinkEnded(this);
        drill = null;
        assembly = null;
    }
}
