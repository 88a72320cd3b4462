using System.Diagnostics;
using Praline.Engine.Physics.Internal;
using JitterPool = Jitter2.Parallelization.ThreadPool;
using JitterBatch = Jitter2.Parallelization.Parallel.Batch;

namespace Praline.Engine.Physics;

/// <summary>
/// The worker threads that multi-threaded physics steps run on (one pool for the process), seen
/// from outside for diagnostics: how many there are and what each has allocated so far.
/// </summary>
/// <remarks>
/// A world's own thread only, between its steps; a visit waits for any other world's
/// multi-threaded step to end, and holds the pool until it is done.
/// </remarks>
internal static class PhysicsWorkers
{
    // How long at most a reading waits for the workers still to take theirs (a busy machine may be
    // slow to wake one).
    private static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(200);

    private static readonly Action<int> VisitOne = Visit;
    private static readonly Action<JitterBatch> NoBatch = static _ => { };
    private static (int Thread, long Bytes)[] readings = [];
    private static Action? errand;
    private static int tasksStocked;
    private static int mainThread;
    private static int taken;
    private static int? niceness;
    private static bool setting;

    /// <summary>Worker threads besides the main thread, which takes a share of every step too.</summary>
    public static int Count
    {
        get => JitterPool.Instance.ThreadCount - 1;
        set
        {
            JitterPool.Instance.ChangeThreadCount(Math.Max(0, value) + 1);
            if (niceness is { } n)
            {
                Niceness = n;
            }
        }
    }

    /// <summary>
    /// The nice value of the worker threads and of each world's stepping thread (see
    /// <see cref="ThreadNiceness"/>), or null while left as the process's. Set, it is applied to
    /// the workers at once (on each worker itself) and to stepping threads as they start.
    /// </summary>
    public static int? Niceness
    {
        get => niceness;
        set
        {
            niceness = value;
            if (value is not null)
            {
                setting = true;
                try
                {
                    VisitAll();
                }
                finally
                {
                    setting = false;
                }
            }
        }
    }

    /// <summary>
    /// Reads, on each worker thread, the bytes that thread has allocated since it started, into
    /// <paramref name="into"/> (at least <see cref="Count"/> long) as managed thread id and bytes;
    /// a worker that did not take its reading in time is left at thread id 0.
    /// </summary>
    public static void ReadAllocatedBytes(Span<(int Thread, long Bytes)> into)
    {
        var n = VisitAll();
        for (var i = 0; i < n - 1 && i < into.Length; i++)
        {
            into[i] = readings[i];
        }
    }

    /// <summary>
    /// Lets Jitter's pool make, now, the pooled tasks a multi-threaded solve hands its batches in,
    /// and room in its list of queued tasks: a solve queues up to three rounds of one batch a
    /// thread (contacts, constraints and small constraints) before running them, the broad phase
    /// six a thread, and the pool makes a task, and grows its list, the first time it is short of
    /// one. Done once per thread count.
    /// </summary>
    public static void StockTasks()
    {
        var pool = JitterPool.Instance;
        var wanted = 8 * pool.ThreadCount;
        if (tasksStocked >= wanted)
        {
            return;
        }

        tasksStocked = wanted;
        using (JitterStores.PoolLock.EnterScope())
        {
            for (var i = 0; i < wanted; i++)
            {
                pool.AddTask(NoBatch, default(JitterBatch));
            }

            pool.Execute();
            pool.PauseWorkers();
        }
    }

    /// <summary>Runs <paramref name="action"/> once on each worker thread (not on the calling thread), waiting for all of them.</summary>
    public static void OnEach(Action action)
    {
        errand = action;
        try
        {
            VisitAll();
        }
        finally
        {
            errand = null;
        }
    }

    // One task per queue (queue 0 is the calling thread's, queue i worker i's), each visiting the
    // thread that runs it; returns the pool's thread count.
    private static int VisitAll()
    {
        var pool = JitterPool.Instance;
        var n = pool.ThreadCount;
        mainThread = Environment.CurrentManagedThreadId;
        if (readings.Length != n)
        {
            readings = new (int, long)[n];
        }

        Array.Clear(readings);
        taken = 0;

        // Under the lock Jitter's multi-threaded steps take: another world (another run in the
        // same process) may be stepping on the pool.
        using (JitterStores.PoolLock.EnterScope())
        {
            for (var i = 0; i < n; i++)
            {
                pool.AddTask(VisitOne, i);
            }

            pool.Execute();
            pool.PauseWorkers();
        }

        return n;
    }

    // Every task, the main thread's included, holds its thread until each worker has taken a
    // reading (or time is up), so no thread runs two of them and every worker runs one.
    private static void Visit(int slot)
    {
        var thread = Environment.CurrentManagedThreadId;
        if (thread != mainThread)
        {
            var at = Interlocked.Increment(ref taken) - 1;
            if (errand is { } run)
            {
                run();
            }
            else if (setting)
            {
                ThreadNiceness.SetForThisThread(niceness!.Value);
            }
            else if (at < readings.Length)
            {
                readings[at] = (thread, GC.GetAllocatedBytesForCurrentThread());
            }
        }

        var until = Stopwatch.GetTimestamp() + (long)(Hold.TotalSeconds * Stopwatch.Frequency);
        while (Volatile.Read(ref taken) < readings.Length - 1 && Stopwatch.GetTimestamp() < until)
        {
            Thread.Yield();
        }
    }
}
