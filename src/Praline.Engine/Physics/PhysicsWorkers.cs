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
    // How long at most the main thread holds its own share of the reading, so that every worker
    // takes the one queued for it (a busy machine may be slow to wake one) instead of the main
    // thread taking them all.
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
        for (var i = 1; i < n && i - 1 < into.Length; i++)
        {
            into[i - 1] = readings[i];
        }
    }

    private static void Read(int slot)
    {
        if (slot == 0)
        {
            var until = Stopwatch.GetTimestamp() + (long)(Hold.TotalSeconds * Stopwatch.Frequency);
            while (Volatile.Read(ref taken) < readings.Length - 1 && Stopwatch.GetTimestamp() < until)
            {
                Thread.Yield();
            }

            return;
        }

        // A reading the main thread took over is no worker's.
        if (Environment.CurrentManagedThreadId != mainThread)
        {
            readings[slot] = (Environment.CurrentManagedThreadId, GC.GetAllocatedBytesForCurrentThread());
            Interlocked.Increment(ref taken);
        }
    }
}
