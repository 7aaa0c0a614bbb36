using System.Threading;
using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Engine.Physics;

/// <summary>
/// Jitter2's worker threads are one pool for the whole process, and handing it tasks from two threads at once
/// breaks it. A physics world takes the pool for the whole of its step: it wakes the workers before its own
/// work in front of the Jitter step (so they are spinning, not asleep, when the solver needs them), keeps them
/// awake through the trigger tests after it and parks them at the end. A world that finds the pool taken (worlds
/// stepped side by side, as in batch runs) steps on its own thread, which gives the same results.
/// </summary>
internal static class WorkerThreads
{
    private static int taken;

    public static bool TryTake()
    {
        if (Interlocked.CompareExchange(ref taken, 1, 0) != 0)
        {
            return false;
        }

        JThreadPool.Instance.ResumeWorkers();
        return true;
    }

    public static void Release()
    {
        JThreadPool.Instance.PauseWorkers();
        Volatile.Write(ref taken, 0);
    }
}
