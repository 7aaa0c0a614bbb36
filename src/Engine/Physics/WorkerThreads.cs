using System.Threading;
using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Engine.Physics;

/// <summary>
/// Jitter2's worker threads are one pool for the whole process, and handing it tasks from two threads at once
/// breaks it. A physics world takes the pool for the whole of its step, but the workers are awake only while
/// there is parallel work: Jitter's step wakes them itself, and so does every batch of ours that it runs
/// (<c>ThreadPool.Execute</c>); after each the world parks them again (<see cref="Park"/>). An awake worker with
/// nothing to do spins, yielding its core over and over, and the step's serial stretches between the parallel
/// ones (the moves taken in before Jitter's step, the triggers' placing, sweeping and reporting after it) left
/// seven of them spinning: processor time that the main thread, on a busy machine, had to share with them. A
/// world that finds the pool taken (worlds stepped side by side, as in batch runs) steps on its own thread, which
/// gives the same results.
/// </summary>
internal static class WorkerThreads
{
    private static int taken;

    /// <summary>
    /// Jitter2 makes its pool on first use, without a lock, starting its threads one after another and waiting for
    /// each to run: 13 threads on a 15-core machine, 10-70 ms, most of it waiting for the scheduler. Made here once
    /// for the whole process (two worlds stepped side by side would otherwise each make one), while the first world
    /// sets up when <see cref="StartEarly"/> was called.
    /// </summary>
    private static readonly Lazy<JThreadPool> Pool = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Threads that step the physics at most, the calling thread among them. Jitter2 takes nine tenths of the
    /// processors (13 on 15), but a match does not keep that many busy: its serial parts (the tree's pair updates,
    /// our trigger and write-back bookkeeping) leave the others spinning, which burns processor time the window's
    /// renderer and the rest of the machine could use. Played side by side on a 15-core machine, 100 bots and
    /// 2,000 loose blocks took 7.4-8.2 ms a frame with 6 to 13 threads alike (10.2 on one), and 200 bots with 5,000
    /// 21.9 ms with 8 threads and 22.3 with 13, for 117 against 167 ms of processor time a frame
    /// (<c>bench -- --physics-workers</c>).
    /// </summary>
    public const int MaxThreads = 8;

    private static JThreadPool Make()
    {
        // Made at its final size, not made at Jitter's and then cut down (see JitterInternals.NewThreadPool).
        if (!JThreadPool.InstanceInitialized && JitterInternals.NewThreadPool(Math.Min(MaxThreads, JThreadPool.ThreadCountSuggestion)) is { } made)
        {
            JitterInternals.UseThreadPool(made);
        }

        var pool = JThreadPool.Instance;
        if (pool.ThreadCount > MaxThreads)
        {
            pool.ChangeThreadCount(MaxThreads);
        }

        threads = pool.ThreadCount;
        JitterInternals.SplitTasks(pool, QueuesPerThread);
        return pool;
    }

    /// <summary>Task queues a thread (see <see cref="JitterInternals.SplitTasks"/>).</summary>
    public const int QueuesPerThread = 4;

    private static int threads;

    /// <summary>The pool's threads, the calling thread among them (its <c>ThreadCount</c> counts its task queues).</summary>
    public static int Threads
    {
        get
        {
            EnsureMade();
            return threads;
        }
    }

    /// <summary>Gives the pool <paramref name="count"/> threads, keeping the queues a thread (for benchmarks that try counts).</summary>
    public static void ChangeThreadCount(int count)
    {
        var pool = Pool.Value;
        JitterInternals.JoinTasks(pool, threads);
        pool.ChangeThreadCount(count);
        threads = count;
        JitterInternals.SplitTasks(pool, QueuesPerThread);
    }

    private static int startedEarly;

    /// <summary>
    /// Starts making the pool on a thread of its own, so that a world set up later need not wait for it, and
    /// compiling Jitter2's hottest methods on another (<see cref="JitterPrecompile"/>).
    /// </summary>
    public static void StartEarly()
    {
        if (Interlocked.Exchange(ref startedEarly, 1) == 0)
        {
            new Thread(static () => _ = Pool.Value) { IsBackground = true, Name = "physics workers" }.Start();
            new Thread(static () => JitterPrecompile.Run()) { IsBackground = true, Name = "physics compile" }.Start();
        }
    }

    /// <summary>Waits until the pool is made (making it here if nobody has begun); before a world's step.</summary>
    public static void EnsureMade() => _ = Pool.Value;

    public static bool TryTake()
    {
        if (Interlocked.CompareExchange(ref taken, 1, 0) != 0)
        {
            return false;
        }

        return true;
    }

    /// <summary>
    /// Sends the workers back to sleep once a parallel stretch has ended (each wakes with the next one); only
    /// by the world that holds the pool.
    /// </summary>
    public static void Park() => JThreadPool.Instance.PauseWorkers();

    public static void Release()
    {
        JThreadPool.Instance.PauseWorkers();
        Volatile.Write(ref taken, 0);
    }
}
