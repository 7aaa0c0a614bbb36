using System.Collections;

namespace Engine;

/// <summary>
/// The scheduler's record of one routine while it runs, handed out again for a later routine once this one has
/// ended and nothing can reach it any more: it waits in none of the scheduler's lists and no step of it is on
/// the stack. <see cref="Generation"/> goes up at each reuse, so that handles (<see cref="Coroutine"/>) and
/// routines waiting on this one see the old routine as done.
/// </summary>
internal sealed class RoutineRun
{
    public Behaviour Host = null!;
    public IEnumerator Body = null!;
    public int Generation;
    public bool IsDone;
    public RoutineWait Wait;
    public double ResumeAt;
    public int QueuedFrame;
    public ConditionWait? Condition;
    public RoutineRun? Awaited;
    public int AwaitedGeneration;

    // The host's running routines are a list through the runs themselves (newest first), so that starting one on
    // a new behaviour, or on a recycled one, allocates no list.
    public RoutineRun? NextOnHost;
    public RoutineRun? PreviousOnHost;
    public bool OnHost;

    /// <summary>In one of the scheduler's wait lists (a stopped routine stays there until that list's next pass).</summary>
    public bool Queued;

    /// <summary>Steps of this routine on the stack (a nested routine's first step runs inside its parent's).</summary>
    public int Depth;

    public bool Pooled;

    /// <summary>Whether the routine this one waits on has ended (or its run has since been reused).</summary>
    public bool AwaitedDone => Awaited is null || Awaited.Generation != AwaitedGeneration || Awaited.IsDone;

    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        Host.World.Routines.Forget(this);
    }
}
