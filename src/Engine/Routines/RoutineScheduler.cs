using System.Collections;

namespace Engine;

/// <summary>
/// Runs the frame routines of one world. Waiting routines sit in one of three lists (frame, fixed step,
/// end of frame); each pass walks the list it had at its start and refills a spare one, so a routine that
/// waits again is resumed in the next pass, and nothing is allocated per frame. The record of a routine that
/// has ended is kept for the next one to start (see <see cref="RoutineRun"/>).
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World world;
    private List<RoutineRun> frameWaiters = new();
    private List<RoutineRun> frameSpare = new();
    private List<RoutineRun> fixedWaiters = new();
    private List<RoutineRun> fixedSpare = new();
    private List<RoutineRun> endWaiters = new();
    private List<RoutineRun> endSpare = new();
    private readonly Stack<RoutineRun> free = new();

    internal RoutineScheduler(World world) => this.world = world;

    /// <summary>Routines started and not yet ended.</summary>
    public int RunningCount { get; private set; }

    /// <summary>
    /// Starts a routine on a host; its first step runs inside this call. A host whose object is not active
    /// cannot run routines: that is logged and gives an empty handle.
    /// </summary>
    public Coroutine? Start(Behaviour host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(body);
        if (!host.Exists() || !host.SceneObject.ActiveInHierarchy)
        {
            world.Log.Error($"Cannot start a routine on \"{host.Name}\": its object is inactive or destroyed.");
            return null;
        }

        var c = free.Count > 0 ? free.Pop() : new RoutineRun();
        c.Pooled = false;
        c.Host = host;
        c.Body = body;
        c.IsDone = false;
        c.PreviousOnHost = null;
        c.NextOnHost = host.FirstRoutine;
        if (host.FirstRoutine is { } first)
        {
            first.PreviousOnHost = c;
        }

        host.FirstRoutine = c;
        c.OnHost = true;
        RunningCount++;

        // Made before the first step, which may end the routine and free its run for the next one.
        var handle = new Coroutine(c);
        Advance(c);
        return handle;
    }

    /// <summary>Routine records kept for reuse.</summary>
    internal int FreeRuns => free.Count;

    /// <summary>Stops every routine running on the host.</summary>
    public void StopAll(Behaviour host)
    {
        while (host.FirstRoutine is { } c)
        {
            if (c.IsDone)
            {
                Forget(c);
            }
            else
            {
                c.Stop();
            }
        }
    }

    internal void Forget(RoutineRun c)
    {
        if (!c.OnHost)
        {
            return;
        }

        if (c.PreviousOnHost is { } previous)
        {
            previous.NextOnHost = c.NextOnHost;
        }
        else
        {
            c.Host.FirstRoutine = c.NextOnHost;
        }

        if (c.NextOnHost is { } next)
        {
            next.PreviousOnHost = c.PreviousOnHost;
        }

        c.NextOnHost = null;
        c.PreviousOnHost = null;
        c.OnHost = false;
        RunningCount--;
    }

    internal void ResumeFrameWaiters()
    {
        var current = frameWaiters;
        frameWaiters = frameSpare;
        var frame = world.Time.FrameCount;
        var now = world.Time.TimeAsDouble;
        for (var i = 0; i < current.Count; i++)
        {
            var c = current[i];
            c.Queued = false;
            if (!c.IsDone && !IsReady(c, frame, now) && !c.IsDone)
            {
                c.Queued = true;
                frameWaiters.Add(c);
                continue;
            }

            // A routine stopped while it waited leaves the lists here; Advance frees it.
            Advance(c);
        }

        current.Clear();
        frameSpare = current;
    }

    internal void ResumeFixedWaiters()
    {
        var current = fixedWaiters;
        fixedWaiters = fixedSpare;
        for (var i = 0; i < current.Count; i++)
        {
            current[i].Queued = false;
            Advance(current[i]);
        }

        current.Clear();
        fixedSpare = current;
    }

    internal void ResumeEndOfFrameWaiters()
    {
        var current = endWaiters;
        endWaiters = endSpare;
        for (var i = 0; i < current.Count; i++)
        {
            current[i].Queued = false;
            Advance(current[i]);
        }

        current.Clear();
        endSpare = current;
    }

    private bool IsReady(RoutineRun c, int frame, double now)
    {
        // Frame waits never complete in the frame that queued them: a routine started during the frame
        // hooks and waiting one frame resumes in the next frame, as callers expect.
        if (c.QueuedFrame == frame)
        {
            return false;
        }

        switch (c.Wait)
        {
            case RoutineWait.Seconds:
                return now >= c.ResumeAt;
            case RoutineWait.Condition:
                try
                {
                    return !c.Condition!.KeepWaiting;
                }
                catch (Exception ex) when (!BrokenCode.Is(ex))
                {
                    Fail(c, ex);
                    return false;
                }

            case RoutineWait.Routine:
                return c.AwaitedDone;
            default:
                return true;
        }
    }

    private void Advance(RoutineRun c)
    {
        c.Depth++;
        try
        {
            Step(c);
        }
        finally
        {
            c.Depth--;
            Release(c);
        }
    }

    /// <summary>Keeps an ended routine's record for the next start once nothing can reach it any more.</summary>
    private void Release(RoutineRun c)
    {
        if (!c.IsDone || c.Queued || c.Depth > 0 || c.Pooled)
        {
            return;
        }

        c.Generation++;
        c.Pooled = true;
        c.Host = null!;
        c.Body = null!;
        c.Condition = null;
        c.Awaited = null;
        c.Wait = RoutineWait.None;
        free.Push(c);
    }

    private void Step(RoutineRun c)
    {
        while (true)
        {
            if (c.IsDone)
            {
                return;
            }

            var host = c.Host;
            if (host.IsDestroyed || host.SceneObject.IsDestroyed || !host.SceneObject.ActiveInHierarchy)
            {
                c.Stop();
                return;
            }

            bool moved;
            try
            {
                moved = c.Body.MoveNext();
            }
            catch (Exception ex) when (!BrokenCode.Is(ex))
            {
                Fail(c, ex);
                return;
            }

            if (c.IsDone)
            {
                return;
            }

            if (!moved)
            {
                c.Stop();
                return;
            }

            c.Condition = null;
            c.Awaited = null;
            switch (c.Body.Current)
            {
                case null:
                    QueueFrame(c, RoutineWait.Frame);
                    return;
                case WaitForSeconds s:
                    c.Wait = RoutineWait.Seconds;
                    c.ResumeAt = world.Time.TimeAsDouble + s.Seconds;
                    c.QueuedFrame = world.Time.FrameCount;
                    c.Queued = true;
                    frameWaiters.Add(c);
                    return;
                case WaitForFixedUpdate:
                    c.Wait = RoutineWait.FixedStep;
                    c.Queued = true;
                    fixedWaiters.Add(c);
                    return;
                case WaitForEndOfFrame:
                    c.Wait = RoutineWait.EndOfFrame;
                    c.Queued = true;
                    endWaiters.Add(c);
                    return;
                case ConditionWait cw:
                    c.Condition = cw;
                    QueueFrame(c, RoutineWait.Condition);
                    return;
                case Coroutine other:
                    if (other.Run is not { } awaited)
                    {
                        continue;
                    }

                    c.Awaited = awaited;
                    c.AwaitedGeneration = other.Generation;
                    QueueFrame(c, RoutineWait.Routine);
                    return;
                case IEnumerator nested:
                    if (Start(host, nested) is not { } child || child.Run is not { } running)
                    {
                        continue;
                    }

                    c.Awaited = running;
                    c.AwaitedGeneration = child.Generation;
                    QueueFrame(c, RoutineWait.Routine);
                    return;
                default:
                    QueueFrame(c, RoutineWait.Frame);
                    return;
            }
        }
    }

    private void QueueFrame(RoutineRun c, RoutineWait wait)
    {
        c.Wait = wait;
        c.QueuedFrame = world.Time.FrameCount;
        c.Queued = true;
        frameWaiters.Add(c);
    }

    private void Fail(RoutineRun c, Exception ex)
    {
        world.Log.Error($"A routine on \"{c.Host.Name}\" ({c.Host.GetType().Name}) threw and ended: {ex}");
        c.Stop();
    }
}
