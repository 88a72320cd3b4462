/*
 * Checks how a registered builder's scene is built, held at 0.9 progress and then made the active
 * one by a later frame. A test registers a builder by name, asks for a load or a preload, and
 * drives the frames itself with host.Step. Async loads and preloads build on a worker, so events
 * hold the builder still and SpinWait waits for progress before the test steps or asserts. Later
 * tests cover where a builder's nodes and lookups go, the scope of its log lines, and what an
 * unknown name or a throwing builder leads to.
 */
using Praline.Engine.Core;
using Praline.Engine.Loop;

namespace Praline.Engine.Tests.Core;

public sealed class SceneLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so registrations, log and active
    /// scene start afresh. Disposing the host throws if an error line was logged that Expect did
    /// not announce.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Set only by Awake, so it tells whether the node's scene has come into play or has merely
        /// been built.
        /// </summary>
        public bool awoken;

        protected internal override void Awake() => awoken = true;
    }

    [Fact]
    public void LoadSceneAsync_HoldsAtNinetyPercent_UntilActivationAllowed()
    {
        using var gate = new ManualResetEventSlim();
        SceneManager.Register("Game", scene =>
        {
            new Node("thing").AddComponent<Marker>();
            scene.ReportProgress(0.5f);
            // Keeps the build unfinished, so the checks for progress below 0.9 do not depend on
            // how fast the worker is.
            gate.Wait();
        });
        var old = SceneManager.ActiveScene;

        var op = SceneManager.LoadSceneAsync("Game")!;
        // Must be off before the first Step: a frame that finds the build ready and activation
        // allowed makes the scene active.
        op.allowSceneActivation = false;
        host.Step(2);
        Assert.True(op.progress < 0.9f);
        Assert.False(op.isDone);

        gate.Set();
        // Progress reaches 0.9 without a frame being run, so waiting here without stepping cannot
        // hang once the gate is open.
        SpinWait.SpinUntil(() => op.progress >= 0.9f);
        host.Step(5);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Same(old, SceneManager.ActiveScene);
        // Looks in the operation's own scene, because the active scene is still the old one.
        var marker = op.Scene.FindFirst<Marker>()!;
        Assert.False(marker.awoken);

        op.allowSceneActivation = true;
        host.Step();

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Same(op.Scene, SceneManager.ActiveScene);
        Assert.True(marker.awoken);
    }

    [Fact]
    public void WaitForBuilds_HoldsTheNextFrameUntilAskedForBuildsAreDone_ButNotForAPreload()
    {
        using var gate = new ManualResetEventSlim();
        using var never = new ManualResetEventSlim();
        SceneManager.Register("Game", _ => gate.Wait());
        SceneManager.Register("Later", _ => never.Wait());
        // This build stays blocked through the whole test, yet IsLoadBuilding is false: a preload
        // that no load has asked for does not count.
        Assert.True(SceneManager.Preload("Later"));
        Assert.False(SceneManager.IsLoadBuilding);

        var op = SceneManager.LoadSceneAsync("Game")!;
        op.allowSceneActivation = false;
        Assert.True(SceneManager.IsLoadBuilding);
        // Opened from another thread, since WaitForBuilds blocks this one until the builder
        // returns.
        _ = Task.Run(gate.Set);
        HeadlessHost.WaitForBuilds();

        // No frame ran while it built, and it is built now: the next frame sees it ready.
        Assert.False(SceneManager.IsLoadBuilding);
        Assert.Equal(0.9f, op.progress);
        Assert.Equal(0, Timing.Time.frameCount);
        // Lets the preload's builder return. Disposing the host waits for a running build, and one
        // blocked on this event would not get to a progress report where it could be stopped.
        never.Set();
    }

    [Fact]
    public void Preload_IsTakenOverByTheNextLoad_AndNeverActivatesOnItsOwn()
    {
        var builds = 0;
        SceneManager.Register("Game", _ =>
        {
            Interlocked.Increment(ref builds);
            new Node("thing").AddComponent<Marker>();
        });
        var old = SceneManager.ActiveScene;

        Assert.True(SceneManager.Preload("Game"));
        // A second preload of the same name also succeeds but starts no second build; the count of
        // 1 below shows it.
        Assert.True(SceneManager.Preload("Game"));
        // The count goes up at the start of the builder, so this proves only that the build has
        // begun. The wait for 0.9 further down is what proves it finished.
        SpinWait.SpinUntil(() => Volatile.Read(ref builds) == 1);
        host.Step(5);
        Assert.Same(old, SceneManager.ActiveScene);

        var op = SceneManager.LoadSceneAsync("Game")!;
        SpinWait.SpinUntil(() => op.progress >= 0.9f);
        host.Step();

        Assert.True(op.isDone);
        Assert.Same(op.Scene, SceneManager.ActiveScene);
        Assert.True(op.Scene.FindFirst<Marker>()!.awoken);
        Assert.Equal(1, builds);

        // Taken over once: the next load builds afresh.
        Assert.True(host.LoadAndActivate("Game"));
        Assert.Equal(2, builds);
    }

    [Fact]
    public void Preload_StillBuilding_LoadSceneWaitsForIt_AndAsyncLoadHoldsUntilBuilt()
    {
        using var gate = new ManualResetEventSlim();
        SceneManager.Register("Game", scene =>
        {
            scene.ReportProgress(0.5f);
            gate.Wait();
            new Node("thing");
        });
        SceneManager.Preload("Game");
        var op = SceneManager.LoadSceneAsync("Game")!;
        // Waits for the builder's report to arrive; before it, progress may still be 0 and the
        // exact check below would fail.
        SpinWait.SpinUntil(() => op.progress > 0f);
        host.Step(3);
        // The builder's own 0.5 is scaled into the 0.9 that building makes up: 0.5 * 0.9 = 0.45.
        Assert.Equal(0.45f, op.progress, 3);
        Assert.False(op.isDone);

        // Frames go on only once the builder is done, so the test does not depend on how fast it is.
        gate.Set();
        SpinWait.SpinUntil(() => op.progress >= 0.9f);
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal("thing", SceneManager.ActiveScene.Roots[0].Name);

        // The synchronous load takes a preload over too, waiting for its builder to finish.
        using var second = new ManualResetEventSlim();
        SceneManager.Register("Other", _ =>
        {
            second.Wait();
            new Node("other");
        });
        SceneManager.Preload("Other");
        // LoadScene blocks this thread until the builder is done, so the event has to be set from
        // the pool.
        ThreadPool.QueueUserWorkItem(_ => second.Set());
        var sync = SceneManager.LoadScene("Other")!;
        // Even the synchronous load returns with the scene built but not active; the next frame
        // activates it.
        Assert.Equal(0.9f, sync.progress);
        host.Step();
        Assert.Equal("other", SceneManager.ActiveScene.Roots[0].Name);
    }

    [Fact]
    public void FindFirst_InABuilderOnAWorker_SearchesTheSceneBeingBuilt_NotTheActiveOne()
    {
        var onScreen = new Node("on screen").AddComponent<Marker>();
        Marker? seenBefore = null, seenAfter = null, seenOnMain = null;
        SceneManager.Register("Game", _ =>
        {
            seenBefore = EngineObject.FindFirst<Marker>();
            new Node("built").AddComponent<Marker>();
            seenAfter = EngineObject.FindFirst<Marker>();
        });

        var op = SceneManager.LoadSceneAsync("Game")!;
        op.allowSceneActivation = false;
        SpinWait.SpinUntil(() => op.progress >= 0.9f);
        // On the main thread BuildInto does not redirect lookups: the search still finds the
        // active scene's marker, although the scene being built into is empty.
        using (Scene.BuildInto(new Scene("templates")))
        {
            seenOnMain = EngineObject.FindFirst<Marker>();
        }

        Assert.Null(seenBefore);
        Assert.Equal("built", seenAfter!.Node.Name);
        Assert.Same(onScreen, seenOnMain);
    }

    [Fact]
    public async Task BuildOnWorker_BuildsAsASceneBuilderDoes_IntoItsScene_LookingThere_InItsScope()
    {
        var onScreen = new Node("on screen").AddComponent<Marker>();
        var templates = new Scene("templates");
        Marker? seenBefore = null;
        var made = await SceneManager.BuildOnWorker(templates, "pattern", () =>
        {
            seenBefore = EngineObject.FindFirst<Marker>();
            var built = new Node("built").AddComponent<Marker>();
            Diagnostics.Log.Warning("pattern made");
            return (Built: built, Found: EngineObject.FindFirst<Marker>(), Scope: Diagnostics.Log.Scope);
        });
        // Runs a frame before awoken is checked, to show that frames do not wake what was built
        // into a scene that is not active.
        host.Step();

        Assert.Null(seenBefore);
        Assert.Same(made.Built, made.Found);
        Assert.Same(templates, made.Built.Node.Scene);
        Assert.False(made.Built.awoken);
        Assert.Equal("build pattern", made.Scope);
        Assert.Contains(host.Log.Entries, e => e.Message == "[build pattern] pattern made");
        // Back on the main thread the lookup finds the active scene's marker again, not the built
        // one.
        Assert.Same(onScreen, EngineObject.FindFirst<Marker>());
    }

    [Fact]
    public void Builder_OnAWorker_WritesItsLinesInTheBuildsScope_WhileTheFramesLinesStayPlain()
    {
        using var gate = new ManualResetEventSlim();
        string? scopeInBuilder = null;
        SceneManager.Register("Game", _ =>
        {
            scopeInBuilder = Diagnostics.Log.Scope;
            Diagnostics.Log.Warning("pattern made");
            gate.Wait();
        });

        var op = SceneManager.LoadSceneAsync("Game")!;
        // The builder reads its scope before it waits on the gate, so this ends while the build is
        // still running.
        SpinWait.SpinUntil(() => scopeInBuilder is not null);

        // The frames go on while the build waits: their lines are not the build's.
        Diagnostics.Log.Warning("frame line");
        gate.Set();
        SpinWait.SpinUntil(() => op.progress >= 0.9f);
        host.Step(2);

        Assert.Equal("build Game", scopeInBuilder);
        Assert.Null(Diagnostics.Log.Scope);
        Assert.Contains(host.Log.Entries, e => e.Message == "[build Game] pattern made");
        Assert.Contains(host.Log.Entries, e => e.Message == "frame line");
    }

    [Fact]
    public void BeginScope_Nested_BringsBackTheOuterScopeWhenDisposed()
    {
        using (Diagnostics.Log.BeginScope("outer"))
        {
            using (Diagnostics.Log.BeginScope("inner"))
            {
                Diagnostics.Log.Warning("deep");
            }

            // Logged after the inner scope has closed, so it carries the outer prefix. The 300
            // characters also check that a long message is kept whole.
            Diagnostics.Log.Warning(new string('x', 300));
        }

        Diagnostics.Log.Warning("plain");

        // Only the innermost scope is written, not the chain of scopes. Taking the last three
        // entries leaves out whatever was logged earlier.
        Assert.Equal(["[inner] deep", "[outer] " + new string('x', 300), "plain"], host.Log.Entries.Select(e => e.Message).TakeLast(3));
    }

    [Fact]
    public void LoadScene_Unknown_LogsErrorAndReturnsNull()
    {
        // The error lines are wanted here; without this the host's disposal would throw.
        host.Expect("No scene named 'Nowhere'");
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        Assert.False(SceneManager.Preload("Nowhere"));
        Assert.Contains(host.Log.Entries, e => e.Level == Diagnostics.LogLevel.Error && e.Message.Contains("Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void Activation_DestroysOldScene()
    {
        var oldNode = new Node("old");
        SceneManager.Register("Next", _ => new Node("new"));
        Assert.True(host.LoadAndActivate("Next"));
        // The variable still holds the object, so Alive is what tells that the old scene's node
        // was destroyed.
        Assert.False(oldNode.Alive());
        Assert.Equal("new", SceneManager.ActiveScene.Roots[0].Name);
    }

    [Fact]
    public void FailingBuilder_IsReported_AndNeverActivates()
    {
        host.Expect("Building scene 'Broken' failed");
        SceneManager.Register("Broken", _ => throw new InvalidOperationException("bad content"));
        var op = SceneManager.LoadSceneAsync("Broken")!;
        // Waits on Error and not on progress, because a failed build does not become ready to
        // activate. The load itself returned an operation, since the name is known and the failure
        // comes later.
        SpinWait.SpinUntil(() => op.Error is not null);
        host.Step(3);
        Assert.False(op.isDone);
        // The scene the host started with is still the active one after three frames.
        Assert.Equal("Untitled", SceneManager.ActiveScene.Name);
    }
}
