using System.Collections;

namespace Engine;

/// <summary>
/// Handle of a running frame routine. Stopping it ends the routine before its next step; a routine that
/// ends early never runs what comes after its current step.
/// </summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour host, IEnumerator body)
    {
        Host = host;
        Body = body;
    }

    public Behaviour Host { get; }

    public bool IsDone { get; private set; }

    internal IEnumerator Body { get; }

    internal RoutineWait Wait;
    internal double ResumeAt;
    internal int QueuedFrame;
    internal ConditionWait? Condition;
    internal Coroutine? Awaited;
    internal int HostSlot = -1;

    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        Host.World.Routines.Forget(this);
    }

    internal void MarkDone() => IsDone = true;
}
