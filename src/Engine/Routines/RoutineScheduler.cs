using System.Collections;

namespace Engine;

/// <summary>
/// Runs the frame routines of one world. Waiting routines sit in one of three lists (frame, fixed step,
/// end of frame); each pass walks the list it had at its start and refills a spare one, so a routine that
/// waits again is resumed in the next pass, and nothing is allocated per frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World world;
    private List<Coroutine> frameWaiters = new();
    private List<Coroutine> frameSpare = new();
    private List<Coroutine> fixedWaiters = new();
    private List<Coroutine> fixedSpare = new();
    private List<Coroutine> endWaiters = new();
    private List<Coroutine> endSpare = new();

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

        var c = new Coroutine(host, body);
        var list = host.RunningRoutines ??= new List<Coroutine>(2);
        c.HostSlot = list.Count;
        list.Add(c);
        RunningCount++;
        Advance(c);
        return c;
    }

    /// <summary>Stops every routine running on the host.</summary>
    public void StopAll(Behaviour host)
    {
        var list = host.RunningRoutines;
        if (list is null)
        {
            return;
        }

        while (list.Count > 0)
        {
            list[^1].Stop();
        }
    }

    internal void Forget(Coroutine c)
    {
        var list = c.Host.RunningRoutines;
        if (list is null || c.HostSlot < 0)
        {
            return;
        }

        var last = list.Count - 1;
        var moved = list[last];
        list[c.HostSlot] = moved;
        moved.HostSlot = c.HostSlot;
        list.RemoveAt(last);
        c.HostSlot = -1;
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
            if (c.IsDone)
            {
                continue;
            }

            if (!IsReady(c, frame, now))
            {
                if (!c.IsDone)
                {
                    frameWaiters.Add(c);
                }

                continue;
            }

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
            Advance(current[i]);
        }

        current.Clear();
        endSpare = current;
    }

    private bool IsReady(Coroutine c, int frame, double now)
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
                return c.Awaited!.IsDone;
            default:
                return true;
        }
    }

    private void Advance(Coroutine c)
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
                    frameWaiters.Add(c);
                    return;
                case WaitForFixedUpdate:
                    c.Wait = RoutineWait.FixedStep;
                    fixedWaiters.Add(c);
                    return;
                case WaitForEndOfFrame:
                    c.Wait = RoutineWait.EndOfFrame;
                    endWaiters.Add(c);
                    return;
                case ConditionWait cw:
                    c.Condition = cw;
                    QueueFrame(c, RoutineWait.Condition);
                    return;
                case Coroutine other:
                    if (other.IsDone)
                    {
                        continue;
                    }

                    c.Awaited = other;
                    QueueFrame(c, RoutineWait.Routine);
                    return;
                case IEnumerator nested:
                    var child = Start(host, nested);
                    if (child is null || child.IsDone)
                    {
                        continue;
                    }

                    c.Awaited = child;
                    QueueFrame(c, RoutineWait.Routine);
                    return;
                default:
                    QueueFrame(c, RoutineWait.Frame);
                    return;
            }
        }
    }

    private void QueueFrame(Coroutine c, RoutineWait wait)
    {
        c.Wait = wait;
        c.QueuedFrame = world.Time.FrameCount;
        frameWaiters.Add(c);
    }

    private void Fail(Coroutine c, Exception ex)
    {
        world.Log.Error($"A routine on \"{c.Host.Name}\" ({c.Host.GetType().Name}) threw and ended: {ex}");
        c.Stop();
    }
}
