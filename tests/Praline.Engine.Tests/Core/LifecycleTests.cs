/*
 * Tests when the engine calls the lifecycle methods of a Behaviour, and in what order. Recorder
 * writes each call to the static Journal, host.Step runs frames, and the tests compare the journal
 * with the expected sequence. Other small behaviours spawn a component in mid-frame, throw, or
 * override a single method. Further tests cover activation, disabling and delayed destruction.
 */
using Praline.Engine.Core;
using Praline.Engine.Loop;

namespace Praline.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Static so that the recorders can reach it without a reference to the test. It outlives a
    /// test, so those that read it clear it first.
    /// </summary>
    internal static List<string> Journal { get; } = [];

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Read at the moment of each call, so changing the tag renames later entries but not
        /// earlier ones.
        /// </summary>
        public string tag = "r";

        protected internal override void Awake() => Journal.Add($"{tag}.Awake");
        protected internal override void OnEnable() => Journal.Add($"{tag}.OnEnable");
        protected internal override void Start() => Journal.Add($"{tag}.Start");
        protected internal override void FixedUpdate() => Journal.Add($"{tag}.FixedUpdate");
        protected internal override void Update() => Journal.Add($"{tag}.Update");
        protected internal override void LateUpdate() => Journal.Add($"{tag}.LateUpdate");
        protected internal override void OnDisable() => Journal.Add($"{tag}.OnDisable");
        protected internal override void OnDestroy() => Journal.Add($"{tag}.OnDestroy");
    }

    private sealed class Spawner : Behaviour
    {
        public bool spawned;

        protected internal override void Update()
        {
            if (!spawned)
            {
                spawned = true;
                // AddComponent returns after Awake and OnEnable have run, so those two are logged
                // under "r" and the later calls under "late".
                Node.AddComponent<Recorder>().tag = "late";
                Journal.Add("spawned");
            }
        }
    }

    /// <summary>
    /// The empty body is enough: what counts is that Update is overridden, not what it does.
    /// </summary>
    private sealed class UpdateOnly : Behaviour
    {
        protected internal override void Update()
        {
        }
    }

    [Fact]
    public void Frame_CallsPhasesInOrder()
    {
        Journal.Clear();
        host.FrameTime = 0.02f; // exactly one fixed step per frame
        new Node("n").AddComponent<Recorder>();

        host.Step();

        // Creating the component outside a frame already runs Awake and OnEnable; the step adds
        // the rest, with the fixed step ahead of Update.
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"], Journal);
    }

    [Fact]
    public void ComponentAddedDuringUpdate_StartsAndUpdatesFromNextFrame()
    {
        Journal.Clear();
        new Node("n").AddComponent<Spawner>();

        // The new recorder gets no Start, Update or LateUpdate in the frame that created it. Fixed
        // steps are filtered out because their number depends on the frame time.
        host.Step();
        // Awake and OnEnable run inside AddComponent, before the spawner's own next line.
        Assert.Equal(["r.Awake", "r.OnEnable", "spawned"], Journal.Where(j => !j.Contains("Fixed")));

        Journal.Clear();
        host.Step();
        Assert.Equal(["late.Start", "late.Update", "late.LateUpdate"], Journal.Where(j => !j.Contains("Fixed")));
    }

    [Fact]
    public void InactiveNode_DefersAwakeUntilFirstActivation()
    {
        Journal.Clear();
        var n = new Node("n");
        // Must come before AddComponent, which would otherwise wake the recorder at once.
        n.SetActive(false);
        n.AddComponent<Recorder>();
        host.Step(3);
        Assert.Empty(Journal);

        n.SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable"], Journal);
        // Switching off and on again repeats OnDisable and OnEnable, but Awake runs once in a
        // component's life.
        n.SetActive(false);
        n.SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable", "r.OnEnable"], Journal);
    }

    [Fact]
    public void ChildOfInactiveParent_WakesWhenParentActivates()
    {
        Journal.Clear();
        var parent = new Node("p");
        parent.SetActive(false);
        var child = new Node("c");
        child.SetParent(parent);
        child.AddComponent<Recorder>();
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);

        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(["r.Awake", "r.OnEnable"], Journal);
    }

    [Fact]
    public void Destroy_RunsAtEndOfFrame_OnDestroyOnce()
    {
        Journal.Clear();
        var n = new Node("n");
        n.AddComponent<Recorder>();
        host.Step();
        Journal.Clear();

        EngineObject.Destroy(n);
        // The second call must be harmless: the node is already due for destruction, and OnDisable
        // and OnDestroy must still run once each.
        EngineObject.Destroy(n);
        Assert.True(n.Alive());
        host.Step();

        Assert.False(n.Alive());
        Assert.Equal(1, Journal.Count(j => j == "r.OnDestroy"));
        Assert.Equal(1, Journal.Count(j => j == "r.OnDisable"));
        // The node lives through the frame it dies in, so it still gets Update and LateUpdate
        // before it is torn down.
        Assert.Equal(["r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy"], Journal.Where(j => !j.Contains("Fixed")));
    }

    [Fact]
    public void TimedDestroy_WaitsGameSeconds()
    {
        var n = new Node("n");
        EngineObject.Destroy(n, 0.5f);
        host.FrameTime = 0.1f;
        // Four frames make 0.4 s, before the 0.5 s delay ends, and two more make 0.6 s, after it.
        // Checking at exactly 0.5 s would depend on how the sums of 0.1 round.
        host.Step(4);
        Assert.True(n.Alive());
        host.Step(2);
        Assert.False(n.Alive());
    }

    [Fact]
    public void DisabledBehaviour_IsNotUpdated_AndGetsOnDisable()
    {
        Journal.Clear();
        var r = new Node("n").AddComponent<Recorder>();
        host.Step();
        Journal.Clear();

        r.Enabled = false;
        host.Step();

        Assert.Equal(["r.OnDisable"], Journal);
    }

    [Fact]
    public void ThrowingComponent_IsLoggedAndOthersStillRun()
    {
        // Announces the error before the frame that logs it. The text holds the type, the method
        // and the node's name, so changing any of them breaks the match.
        host.Expect("Thrower.Update on 'bad' failed");
        Journal.Clear();
        // Added before the good node, so the test covers a failure that happens while others are
        // still waiting for their turn.
        new Node("bad").AddComponent<Thrower>();
        new Node("good").AddComponent<Recorder>();

        host.Step();

        Assert.Contains("r.Update", Journal);
        Assert.Contains(host.Log.Entries, e => e.Level == Diagnostics.LogLevel.Error && e.Message.Contains("Thrower.Update", StringComparison.Ordinal));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Loop_CallsOnlyOverriddenMethods()
    {
        // The loop relies on this mask to skip methods a type doesn't override; a mask with extra
        // flags would fail the exact comparison.
        var mask = LifecycleMethodCache.Of(typeof(UpdateOnly));
        Assert.Equal(LifecycleMethods.Update, mask);
    }
}
