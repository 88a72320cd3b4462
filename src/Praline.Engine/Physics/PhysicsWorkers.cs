using System.Diagnostics;
using JitterPool = Jitter2.Parallelization.ThreadPool;

namespace Praline.Engine.Physics;

/// <summary>
/// The worker threads that multi-threaded physics steps run on (one pool for the process), seen
/// from outside for diagnostics: how many there are and what each has allocated so far.
/// </summary>
/// <remarks>Main thread only, and never while a world is stepping.</remarks>
internal static class PhysicsWorkers
{
    // How long at most a reading waits for the workers still to take theirs (a busy machine may be
    // slow to wake one).
    private static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(200);

    private static readonly Action<int> ReadOne = Read;
    private static (int Thread, long Bytes)[] readings = [];
    private static int mainThread;
    private static int taken;

    /// <summary>Worker threads besides the main thread, which takes a share of every step too.</summary>
    public static int Count
    {
        get => JitterPool.Instance.ThreadCount - 1;
        set => JitterPool.Instance.ChangeThreadCount(Math.Max(0, value) + 1);
    }

    /// <summary>
    /// Reads, on each worker thread, the bytes that thread has allocated since it started, into
    /// <paramref name="into"/> (at least <see cref="Count"/> long) as managed thread id and bytes;
    /// a worker that did not take its reading in time is left at thread id 0.
    /// </summary>
    public static void ReadAllocatedBytes(Span<(int Thread, long Bytes)> into)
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

        // One task per queue: queue 0 is the main thread's, queue i worker i's.
        for (var i = 0; i < n; i++)
        {
            pool.AddTask(ReadOne, i);
        }

        pool.Execute();
        pool.PauseWorkers();
        for (var i = 0; i < n - 1 && i < into.Length; i++)
        {
            into[i] = readings[i];
        }
    }

    // Every task, the main thread's included, holds its thread until each worker has taken a
    // reading (or time is up), so no thread runs two of them and every worker runs one.
    private static void Read(int slot)
    {
        var thread = Environment.CurrentManagedThreadId;
        if (thread != mainThread)
        {
            var at = Interlocked.Increment(ref taken) - 1;
            if (at < readings.Length)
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
