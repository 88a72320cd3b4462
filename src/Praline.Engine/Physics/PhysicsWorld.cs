using Jitter2;
using Praline.Engine.Core;
using Praline.Engine.Physics.Internal;

namespace Praline.Engine.Physics;

/// <summary>
/// The physics world of one scene: its rigid bodies and colliders, the fixed step that moves them, the
/// contact and trigger callbacks after each step, and ray and overlap queries.
/// </summary>
/// <remarks>
/// The loop steps the active scene's world after every FixedUpdate. A scene that is not running (an
/// authoring scene) can be stepped with <see cref="Step"/> and queried all the same: there its colliders
/// and bodies are found by walking the scene, since they are never enabled. Main thread only (the
/// thread of its scene's frames): only Jitter's solve of a step runs elsewhere, beside the frame,
/// and everything that touches the Jitter world waits for it first (PhysicsWorld.Stepping.cs).
/// </remarks>
public sealed partial class PhysicsWorld : ISceneSystem, INodeWatcher, IDisposable
{
    private readonly World world;
    private readonly PhysicsSettings settings = Physics.Settings;
    private readonly ContactFilter filter;
    private readonly PairTableFloor pairFloor;
    private readonly JitterStores stores;
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly List<Collider> triggers = [];
    private readonly List<MeshCollider> meshColliders = [];
    private readonly List<Rigidbody> forced = [];
    private readonly List<Rigidbody> reweigh = [];
    private List<Rigidbody> awake = [];
    private List<Rigidbody> awakeBefore = [];
    private readonly List<Rigidbody> polled = [];
    private readonly List<Rigidbody> drivenBodies = [];
    private readonly List<Collider> drivenColliders = [];
    private readonly HashSet<Node> movedSet = [];
    private List<Node> moved = [];
    private List<Node> movedWork = [];
    private int syncStamp;
    private bool writingBack;
    private List<Component> pending = [];
    private List<Component> pendingSwap = [];
    private readonly Dictionary<ulong, Collider> shapeOwners = [];
    private int matrixVersion;
    private int stepIndex;
    private float stepLength = Timing.Time.fixedDeltaTime;
    private bool disposed;

    private PhysicsWorld(Scene scene)
    {
        Scene = scene;
        filter = new ContactFilter(settings);
        world = new World
        {
            BroadPhaseFilter = filter,
            NarrowPhaseFilter = filter,
            Gravity = settings.Gravity,
            SolveMode = SolveMode.Deterministic,

            // In the fixed order a pile settles a little slower than in Jitter's own: two passes more
            // than Jitter's (6, 4) keep shrinking pieces as firmly on a vessel's floor as before.
            SolverIterations = (8, 4),
        };
        world.DynamicTree.Filter = ContactFilter.TreeFilter;
        pairFloor = new PairTableFloor(world.DynamicTree);
        stores = new JitterStores(world);
        matrixVersion = settings.MatrixVersion;
        rayPre = RayPre;
        rayPost = RayPost;
    }

    /// <summary>The scene this world belongs to.</summary>
    public Scene Scene { get; }

    /// <summary>A kinematic body or moving collider that jumps farther than this in one step (metres) is placed, not driven.</summary>
    public float TeleportDistance { get; set; } = 1f;

    /// <summary>
    /// The floor of last resort: a dynamic body whose position falls below this height (metres) is
    /// destroyed with its node at the end of the frame, as an engine's kill plane does, instead of
    /// falling for ever. Off (negative infinity) unless the scene's content sets it.
    /// </summary>
    public float KillHeight { get; set; } = float.NegativeInfinity;

    /// <summary>
    /// True (the default) when the world solves its contacts in an order fixed by the bodies and
    /// shapes alone, never by which worker thread got there first or where an object lies in memory:
    /// the same steps from the same start then give the same world in every run, on any number of
    /// threads, which a seeded run (its pictures and its sound) relies on. Off, Jitter solves in the
    /// order it finds things, a little faster and different every run.
    /// </summary>
    public bool Deterministic
    {
        get => world.SolveMode == SolveMode.Deterministic;
        set
        {
            AwaitStep();
            world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }

    /// <summary>
    /// A step is solved on Jitter's worker threads once its solve load reaches this (default 512),
    /// else on the thread that solves it. The load is what a solve costs, not how many bodies are
    /// awake: the shapes Jitter moves in its broad phase (a moving mesh counts each triangle) and the
    /// contacts of its awake islands, as the step before left them (<see cref="LastSolveLoad"/>). A
    /// kinematic body with no collider in the world counts for nothing.
    /// </summary>
    /// <remarks>
    /// Measured on the 15-core machine the game is built on, at 50 steps a second, while other jobs
    /// ran (a load of 13-28), each game scenario solved all on one thread and all on the workers
    /// (<c>probe</c> with PROBE_ST and PROBE_MT): at a load of 100-240 (dipping) one thread took
    /// 0.07-0.10 ms against 0.24-0.31 on the workers; at 340-410 (sprinkling) they were even, either
    /// one ahead by 0.05-0.15 ms from run to run; from 650 up the workers were ahead, 0.57-0.63 ms
    /// against 0.81-0.88 (the clear scene's turning treat), 1.16 against 1.82 (the roll stage two
    /// minutes in) and 1.50 against 3.99 (the roll stage's pile-up, about 2,000). Boxes hopping on a
    /// shaking tray (<c>--filter '*PhysicsThreading*'</c>) gave the workers no lead up to 256 boxes
    /// (a load of 526). The threshold sits between the two. Set <see cref="int.MaxValue"/> to keep
    /// every step on one thread, 0 to put every one on the workers.
    /// </remarks>
    public int MultiThreadThreshold { get; set; } = 512;

    /// <summary>Rigid bodies in the world.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Dynamic bodies awake after the last step.</summary>
    public int AwakeBodyCount { get; private set; }

    /// <summary>Colliders in the world.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Slots in Jitter's table of potential pairs, how many pairs it holds, and how many of those hold the table up (see <see cref="PairTableFloor"/>).</summary>
    internal (int Slots, int Pairs, int Held) PairTable
    {
        get
        {
            AwaitStep();
            return (world.DynamicTree.HashSetInfo.TotalSize, world.DynamicTree.HashSetInfo.Count, pairFloor.Pairs);
        }
    }

    /// <summary>Jitter's stores given more room between steps, and those made then because the stock laid in had none (see <see cref="JitterStores"/>).</summary>
    internal (long Exchanges, long Shortfalls) StoreExchanges => (stores.Exchanges, stores.Shortfalls);

    /// <summary>How many bodies Jitter's stores have spares laid in for (see <see cref="JitterStores.Reserve"/>).</summary>
    internal int StockedBodies => stores.ReservedFor;

    /// <summary>Spare stores laid in or given back for Jitter's sets and lists (see <see cref="JitterStores"/>).</summary>
    internal int SpareStores => stores.Spares;

    /// <summary>Milliseconds the last step spent inside Jitter.</summary>
    public double LastSolverMilliseconds { get; private set; }

    /// <summary>Milliseconds the last step spent in this layer (syncing, write-back, contact and trigger bookkeeping), callbacks excluded.</summary>
    public double LastOwnMilliseconds { get; private set; }

    /// <summary>Steps finished since the world began (for probes that tell frames with a step from those without).</summary>
    internal int StepsTaken => stepIndex;

    /// <summary>The world of <paramref name="scene"/>, created the first time it is asked for.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static s => new PhysicsWorld(s));
    }


    /// <inheritdoc />
    void ISceneSystem.Unload() => Dispose();

    /// <summary>Releases the Jitter world; its colliders and bodies leave it.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // A step still solving beside the frame ends before the world it solves.
        DisposeStepThread();
        disposed = true;
        foreach (var c in colliders)
        {
            if (ReferenceEquals(c.Node.Watcher, this))
            {
                c.Node.Watcher = null;
            }

            c.World = null;
            c.Body = null;
            c.Carrier = null;
            c.Shapes.Clear();
            c.FirstPair = null;
            c.PairCount = 0;
            c.ShapeDirty = true;
        }

        foreach (var rb in bodies)
        {
            if (ReferenceEquals(rb.Node.Watcher, this))
            {
                rb.Node.Watcher = null;
            }

            rb.World = null;
            rb.Jitter = null;
            rb.Parked = false;
            rb.Colliders.Clear();
        }

        colliders.Clear();
        bodies.Clear();
        triggers.Clear();
        meshColliders.Clear();
        pending.Clear();
        contactPairs.Clear();
        shapePairs.Clear();
        triggerPairs.Clear();
        events.Clear();
        world.Dispose();
    }

    /// <summary>Notes that a collider's state changed; the change is applied at the next step or query.</summary>
    internal void Request(Collider c)
    {
        if (!c.Pending && !disposed)
        {
            c.Pending = true;
            pending.Add(c);
        }
    }

    /// <summary>Notes that a rigid body's state changed; the change is applied at the next step or query.</summary>
    internal void Request(Rigidbody rb)
    {
        if (!rb.Pending && !disposed)
        {
            rb.Pending = true;
            pending.Add(rb);
        }
    }

    internal void NoteForce(Rigidbody rb)
    {
        if (!rb.InForceList)
        {
            rb.InForceList = true;
            forced.Add(rb);
        }
    }

    /// <summary>Applies pending structural changes, so queries and readers see every enabled collider.</summary>
    internal void Flush()
    {
        if (disposed)
        {
            return;
        }

        AwaitStep();
        if (!Scene.IsRunning)
        {
            Scan();
        }

        if (matrixVersion != settings.MatrixVersion)
        {
            matrixVersion = settings.MatrixVersion;
            foreach (var rb in bodies)
            {
                if (!rb.Parked)
                {
                    ResetContacts(rb.Jitter!);
                }
            }
        }

        while (pending.Count > 0)
        {
            (pending, pendingSwap) = (pendingSwap, pending);

            // Bodies first, so colliders find the body they belong to.
            foreach (var item in pendingSwap)
            {
                if (item is Rigidbody rb)
                {
                    rb.Pending = false;
                    SyncBody(rb);
                }
            }

            foreach (var item in pendingSwap)
            {
                if (item is Collider c)
                {
                    c.Pending = false;
                    SyncCollider(c);
                }
            }

            foreach (var item in pendingSwap)
            {
                if (item is Rigidbody { MassDirty: true } rb)
                {
                    Reweigh(rb);
                }
            }

            pendingSwap.Clear();
            ReweighAll();
        }

        ReserveForJoined();
        ParkOrUnpark();

        // Between steps, with this step's bodies in place: the broad phase's table is held up here,
        // and Jitter's sets get room for what the step may add to them.
        pairFloor.Keep(stepIndex);
        stores.Keep(stepIndex);
    }

    /// <summary>In a scene that is not running nothing is enabled or disabled: find what should take part by walking it.</summary>
    private void Scan()
    {
        foreach (var rb in Scene.FindAll<Rigidbody>())
        {
            if (rb.IsActiveAndEnabled != (rb.World == this))
            {
                Request(rb);
            }
        }

        foreach (var c in Scene.FindAll<Collider>())
        {
            if (c.IsActiveAndEnabled != (c.World == this) || c.ShapeDirty)
            {
                Request(c);
            }
        }

        foreach (var rb in bodies)
        {
            if (!rb.IsActiveAndEnabled || !ReferenceEquals(rb.Node.Scene, Scene))
            {
                Request(rb);
            }
        }

        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled || !ReferenceEquals(c.Node.Scene, Scene))
            {
                Request(c);
            }
        }
    }
}
