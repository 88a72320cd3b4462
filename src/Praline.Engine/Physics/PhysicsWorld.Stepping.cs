using System.Diagnostics;
using Praline.Engine.Core;
using Praline.Engine.Physics.Internal;

namespace Praline.Engine.Physics;

/// <summary>
/// The step in three parts: it begins on the thread that owns the world (changes picked up, kinematic
/// bodies driven, forces applied), Jitter solves it, possibly on a thread of its own while the frame
/// goes on, and it is finished on the owning thread (nodes moved, contacts and trigger overlaps found,
/// callbacks called).
/// </summary>
/// <remarks>
/// <para>
/// The loop runs a frame's last fixed step this way (<see cref="ISceneSystem.BeginLastFixedStep"/>):
/// Jitter solves it while the frame's Update, LateUpdate and drawing run, and the frame finishes it
/// after the drawing (<see cref="ISceneSystem.FinishFixedStep"/>), before the end-of-frame routines.
/// On a frame that carries a step the physics then costs the frame what is left of the solve once
/// the rest of the frame is done, not the whole solve. The fixed steps before it in the same frame
/// run whole, since each FixedUpdate sees the step before it.
/// </para>
/// <para>
/// Nothing races with the solve: every way in to the Jitter world (a query, a body's velocity, an
/// impulse, sleeping and waking, kinematic and gravity switches, drag, structural changes, reading a
/// body or a collider's Jitter side) first waits for the solve and finishes the step's bookkeeping
/// (<see cref="AwaitStep"/>), and only callbacks wait for the frame's finish. Whether and where a
/// frame waits follows from what the game code does, never from how fast a thread ran, so a seeded
/// run is the same however the threads are scheduled, and solving on the frame's own thread (as
/// <see cref="Step"/> and a world with <see cref="StepsBesideFrame"/> off do) gives the same world.
/// </para>
/// <para>
/// What the frame sees while the step solves is the world before the step: node poses move when the
/// step's bookkeeping runs, so Update and the drawing of a frame that carries a step see the bodies
/// where the step found them (unless something waited for it), and its contact and trigger
/// callbacks come after the drawing instead of before Update. A node the game moves by hand while
/// the step solves keeps the pose it was given: the hand wins over the step, as it would have after
/// a step finished before Update.
/// </para>
/// </remarks>
public sealed partial class PhysicsWorld
{
    private StepThread? stepThread;
    private StepState stepState;
    private bool solvingBeside;
    private long ownTicks;
    private long solveStarted;
    private long? solveTicks;

    private enum StepState
    {
        /// <summary>No step open.</summary>
        Idle,

        /// <summary>Begun; Jitter is solving it (or has, on the frame's thread), the bookkeeping is still to do.</summary>
        Solving,

        /// <summary>Solved and written back; its callbacks wait for the finish.</summary>
        Solved,
    }

    /// <summary>
    /// Whether the loop's last fixed step of a frame is solved on a thread of the world's own while
    /// the frame goes on, and finished after the frame is drawn (by default what the run's
    /// <see cref="Physics.stepsBesideFrame"/> says, itself on by default). Off, it is solved where it
    /// begins; the world comes out the same either way.
    /// </summary>
    public bool StepsBesideFrame
    {
        get => stepsBesideFrame ?? settings.StepsBesideFrame;
        set => stepsBesideFrame = value;
    }

    private bool? stepsBesideFrame;

    /// <summary>
    /// What the coming step's solve costs, in the units of <see cref="MultiThreadThreshold"/>: the shapes
    /// Jitter moves in its broad phase (those of awake dynamic and moving kinematic bodies, a moving
    /// mesh's every triangle) and the contacts it solves (those of awake islands), as the last step
    /// left them. Bodies without shapes count for nothing, whatever they do.
    /// </summary>
    private int SolveLoad => world.DynamicTree.Proxies.ActiveCount + world.RawData.ActiveContacts.Length;

    /// <summary>The solve load the last step was begun with (see <see cref="MultiThreadThreshold"/>).</summary>
    public int LastSolveLoad { get; private set; }

    /// <summary>Steps solved on Jitter's workers in which its table of pairs grew (for tests and probes: a step that grows it is meant to run on one thread).</summary>
    internal int TablesGrownOnWorkers { get; private set; }

    private int slotsBeforeSolve;

    /// <summary>Slots in Jitter's table of potential pairs and the pairs in it (the hold's among them) as the last step left it, read without waiting for a step still solving (for the benchmark's long frames).</summary>
    internal (int Slots, int Pairs) LastStepTable { get; private set; }

    /// <summary>Whether the last step was solved on Jitter's worker threads.</summary>
    public bool LastStepMultiThreaded { get; private set; }

    /// <summary>Milliseconds the frame's thread waited for the last step solving beside it (0 when it was done in time).</summary>
    public double LastWaitMilliseconds { get; private set; }

    /// <summary>
    /// Advances the world by <paramref name="deltaTime"/> seconds: picks up changed colliders and
    /// bodies, drives kinematic ones toward their nodes, simulates, moves dynamic nodes, then calls
    /// the contact and trigger callbacks.
    /// </summary>
    public void Step(float deltaTime)
    {
        BeginStep(deltaTime, beside: false);
        FinishStep();
    }

    /// <inheritdoc />
    void ISceneSystem.FixedStep(float deltaTime) => Step(deltaTime);

    /// <inheritdoc />
    void ISceneSystem.BeginLastFixedStep(float deltaTime) => BeginStep(deltaTime, StepsBesideFrame);

    /// <inheritdoc />
    void ISceneSystem.FinishFixedStep()
    {
        if (StepMayOutlastFrame && solvingBeside && stepThread!.Busy)
        {
            // Still solving: the next frame with a fixed step (or whatever touches the world first) finishes it.
            return;
        }

        FinishStep();
    }

    /// <inheritdoc />
    void ISceneSystem.FinishOpenStep() => FinishStep();

    /// <summary>
    /// Whether a step solving beside the frame that is not done when the frame has been drawn is
    /// left open instead of waited for (by default what the run's <see cref="Physics.stepMayOutlastFrame"/>
    /// says, itself off by default). Left open, it is finished before the next frame's first
    /// FixedUpdate, or by whatever reads or changes the world first (<see cref="AwaitStep"/>); its
    /// callbacks come then. The frames in between show and see the bodies where they were before
    /// the step, one fixed step behind. Whether a frame leaves its step open depends on how fast the
    /// solve ran, so what the game's Update sees then depends on the threads' timing: the window,
    /// whose frame times vary anyway, turns it on; headless runs (and so the tests) leave it off and
    /// stay frame for frame the same.
    /// </summary>
    public bool StepMayOutlastFrame
    {
        get => stepMayOutlastFrame ?? settings.StepMayOutlastFrame;
        set => stepMayOutlastFrame = value;
    }

    private bool? stepMayOutlastFrame;

    /// <summary>
    /// For tests: while set, a step solving beside the frame is taken up by the world's thread and
    /// waits for the gate before it solves (see <see cref="StepThread.Gate"/>). Setting it first
    /// waits for a step still solving, so that only the steps begun after it are held.
    /// </summary>
    internal ManualResetEventSlim? SolveGate
    {
        get => solveGate;
        set
        {
            AwaitStep();
            solveGate = value;
            if (stepThread is not null)
            {
                stepThread.Gate = value;
            }
        }
    }

    private ManualResetEventSlim? solveGate;

    /// <summary>
    /// Waits for a step being solved beside the frame, if any, and does its bookkeeping (nodes
    /// moved, contacts and overlaps found), so that what comes next reads and changes the world
    /// after the step. Its callbacks still wait for the finish. Cheap when no step is open.
    /// </summary>
    internal void AwaitStep()
    {
        if (stepState != StepState.Solving)
        {
            return;
        }

        // Marked first: the bookkeeping reads bodies, which would wait again.
        stepState = StepState.Solved;
        if (solvingBeside)
        {
            solvingBeside = false;
            var waited = Stopwatch.GetTimestamp();
            try
            {
                stepThread!.Wait();
                solveTicks = stepThread.LastSolveTicks;
            }
            catch
            {
                stepState = StepState.Idle;
                throw;
            }

            LastWaitMilliseconds = Stopwatch.GetElapsedTime(waited).TotalMilliseconds;
        }

        CompleteStep();
    }

    private void BeginStep(float deltaTime, bool beside)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!(deltaTime > 0f) || !float.IsFinite(deltaTime))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "A step lasts a positive, finite time.");
        }

        // One left open (a frame cut short by an exception) is finished first.
        FinishStep();
        var t0 = Stopwatch.GetTimestamp();
        if (deltaTime != stepLength)
        {
            // Drag is lost per step in Jitter, so it depends on the step's length.
            stepLength = deltaTime;
            foreach (var rb in bodies)
            {
                ApplyDamping(rb);
            }
        }

        Flush();
        ReadyThreads();
        SyncPoses(deltaTime);
        ApplyForces(deltaTime);
        world.Gravity = settings.Gravity;

        LastSolveLoad = SolveLoad;
        // A step that may grow the broad phase's table of pairs runs on one thread: Jitter's
        // growth of it is several times slower on its workers (see PairTableFloor.MayGrowInStep).
        var multiThread = LastSolveLoad >= MultiThreadThreshold && !pairFloor.MayGrowInStep;
        LastStepMultiThreaded = multiThread;
        slotsBeforeSolve = world.DynamicTree.HashSetInfo.TotalSize;
        solveStarted = Stopwatch.GetTimestamp();
        ownTicks = solveStarted - t0;
        LastWaitMilliseconds = 0;
        stepState = StepState.Solving;
        if (beside)
        {
            stepThread ??= new StepThread { Gate = solveGate, Ready = stores.ReadyThisThread };
            solvingBeside = true;
            stepThread.Start(world, deltaTime, multiThread);
        }
        else
        {
            try
            {
                world.Step(deltaTime, multiThread);
            }
            catch
            {
                stepState = StepState.Idle;
                throw;
            }
        }
    }

    // After the solve, on the world's thread: nodes, contacts, overlaps, in the order callbacks run.
    private void CompleteStep()
    {
        var t2 = Stopwatch.GetTimestamp();
        var table = world.DynamicTree.HashSetInfo;
        LastStepTable = (table.TotalSize, table.Count);
        if (LastStepMultiThreaded && table.TotalSize > slotsBeforeSolve)
        {
            TablesGrownOnWorkers++;
        }

        LastSolverMilliseconds = (solveTicks ?? (t2 - solveStarted)) * 1000.0 / Stopwatch.Frequency;
        solveTicks = null;
        stepIndex++;
        WriteBack();
        var firstEvent = events.Count;
        FindContacts();
        FindTriggerOverlaps();
        InPairOrder(firstEvent);
        LastOwnMilliseconds = (ownTicks + (Stopwatch.GetTimestamp() - t2)) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Finishes the open step, if any: its bookkeeping if nothing waited for it yet, then its callbacks.</summary>
    private void FinishStep()
    {
        if (stepState == StepState.Idle || disposed)
        {
            return;
        }

        AwaitStep();
        stepState = StepState.Idle;
        Deliver();
    }

    /// <summary>
    /// Moves the body's node to where the step left the body, unless the game moved or turned the
    /// node by hand while the step was solving (it changed since the step began, and its local pose
    /// is no longer the one it had with the body): the hand wins, and the next step places the body
    /// there. A node only scaled, or moved with its parent, is written back as any other.
    /// </summary>
    private void WriteUnlessMoved(Rigidbody rb, Jitter2.Dynamics.RigidBody body)
    {
        var node = rb.Node;
        if (movedSet.Count == 0
            || !movedSet.Contains(node)
            || (node.LocalPosition == rb.AgreedLocalPosition && node.LocalRotation == rb.AgreedLocalRotation))
        {
            Write(rb, body);
        }
    }

    /// <summary>Notes the node's local pose as the one it has with its body.</summary>
    private static void NoteAgreed(Rigidbody rb)
    {
        var node = rb.Node;
        rb.AgreedLocalPosition = node.LocalPosition;
        rb.AgreedLocalRotation = node.LocalRotation;
    }

    /// <summary>
    /// Once the world's stock has grown, gives every thread that may run its step room in Jitter's
    /// per-thread scratch (see <see cref="JitterStores"/>): this one, Jitter's workers, and the
    /// stepping thread, before its next solve. The step allocates nothing of that kind after.
    /// </summary>
    private void ReadyThreads()
    {
        if (!stores.TakeThreadsDue())
        {
            return;
        }

        Action ready = stores.ReadyThisThread;
        ready();
        PhysicsWorkers.OnEach(stores.ReadyWorker);
        PhysicsWorkers.StockTasks();
        if (stepThread is { } thread)
        {
            thread.Ready = ready;
        }
    }

    private void DisposeStepThread()
    {
        if (stepThread is null)
        {
            return;
        }

        solvingBeside = false;
        stepState = StepState.Idle;
        stepThread.Dispose();
        stepThread = null;
    }
}
