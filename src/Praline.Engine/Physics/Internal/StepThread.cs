using System.Runtime.ExceptionServices;
using Jitter2;

namespace Praline.Engine.Physics.Internal;

/// <summary>
/// A thread of one physics world that runs Jitter's step while the thread that started it goes on
/// with its frame, and hands it back when asked: <see cref="Start"/>, then <see cref="Wait"/>.
/// </summary>
/// <remarks>
/// One step at a time. Starting and waiting allocate nothing. A multi-threaded step uses Jitter's
/// worker pool from this thread, as it would from the one that started it; the pool takes one
/// stepping thread at a time, so only the world being played steps beside its frame. An exception
/// of the step is thrown again by <see cref="Wait"/>. Whoever comes to the step first solves it: a
/// <see cref="Wait"/> that finds the step not yet taken up (on a busy machine the thread may be slow
/// to wake) solves it on the waiting thread instead of waiting for the wake-up; the world comes out
/// the same either way.
/// </remarks>
internal sealed class StepThread : IDisposable
{
    private const int Free = 0;
    private const int Given = 1;
    private const int Taken = 2;

    private readonly SemaphoreSlim go = new(0);

    // Spins a while before sleeping: the step is most often done within a frame's length.
    private readonly ManualResetEventSlim done = new(true, spinCount: 2047);
    private readonly Thread thread;
    private World? world;
    private float deltaTime;
    private bool multiThread;
    private bool stopping;
    private int claim;
    private ExceptionDispatchInfo? fault;

    public StepThread()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "Physics step" };
        thread.Start();
    }

    /// <summary>How long the last step took to solve, in stopwatch ticks.</summary>
    public long LastSolveTicks { get; private set; }

    /// <summary>True when the last step was solved by the thread that waited for it, not by this one.</summary>
    public bool LastSolvedByWaiter { get; private set; }

    /// <summary>
    /// While set, the thread takes up each step and then waits for it to be set before solving, so
    /// that a test can catch a frame whose step is still solving; null (always, in a game) solves at once.
    /// </summary>
    public ManualResetEventSlim? Gate { get; set; }

    /// <summary>Run on this thread before its next solve, then dropped: room in Jitter's per-thread scratch (set between steps).</summary>
    public Action? Ready { get; set; }

    /// <summary>True from <see cref="Start"/> until the step is done.</summary>
    public bool Busy => !done.IsSet;

    /// <summary>Starts <paramref name="target"/>'s step of <paramref name="dt"/> seconds on the thread.</summary>
    public void Start(World target, float dt, bool multi)
    {
        if (Busy)
        {
            throw new InvalidOperationException("A step is already running on this thread.");
        }

        world = target;
        deltaTime = dt;
        multiThread = multi;
        fault = null;
        done.Reset();
        Volatile.Write(ref claim, Given);
        go.Release();
    }

    /// <summary>Waits for the step started last, if any (or solves it here if the thread has not taken it up yet), and throws what it threw.</summary>
    public void Wait()
    {
        if (Interlocked.CompareExchange(ref claim, Taken, Given) == Given)
        {
            LastSolvedByWaiter = true;
            try
            {
                Solve();
            }
            finally
            {
                done.Set();
            }
        }
        else
        {
            LastSolvedByWaiter = false;
            done.Wait();
        }

        if (fault is { } f)
        {
            fault = null;
            f.Throw();
        }
    }

    public void Dispose()
    {
        done.Wait();
        stopping = true;
        go.Release();
        thread.Join();
        go.Dispose();
        done.Dispose();
    }

    private void Run()
    {
        if (PhysicsWorkers.Niceness is { } nice)
        {
            ThreadNiceness.SetForThisThread(nice);
        }

        while (true)
        {
            go.Wait();
            if (stopping)
            {
                return;
            }

            // A step already taken by the waiter leaves nothing to do for its wake-up.
            if (Interlocked.CompareExchange(ref claim, Taken, Given) != Given)
            {
                continue;
            }

            try
            {
                Gate?.Wait();
                if (Ready is { } ready)
                {
                    Ready = null;
                    ready();
                }

                Solve();
            }
            finally
            {
                done.Set();
            }
        }
    }

    private void Solve()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            world!.Step(deltaTime, multiThread);
        }
#pragma warning disable CA1031 // Handed back to the world's own thread, which throws it there.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            fault = ExceptionDispatchInfo.Capture(ex);
        }
        finally
        {
            world = null;
            LastSolveTicks = System.Diagnostics.Stopwatch.GetTimestamp() - started;
        }
    }
}
