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
/// of the step is thrown again by <see cref="Wait"/>.
/// </remarks>
internal sealed class StepThread : IDisposable
{
    private readonly SemaphoreSlim go = new(0);
    private readonly ManualResetEventSlim done = new(true);
    private readonly Thread thread;
    private World? world;
    private float deltaTime;
    private bool multiThread;
    private bool stopping;
    private ExceptionDispatchInfo? fault;

    public StepThread()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "Physics step" };
        thread.Start();
    }

    /// <summary>How long the last step took on the thread, in stopwatch ticks.</summary>
    public long LastSolveTicks { get; private set; }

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
        go.Release();
    }

    /// <summary>Waits for the step started last, if any, and throws what it threw.</summary>
    public void Wait()
    {
        done.Wait();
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
        while (true)
        {
            go.Wait();
            if (stopping)
            {
                return;
            }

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
                done.Set();
            }
        }
    }
}
