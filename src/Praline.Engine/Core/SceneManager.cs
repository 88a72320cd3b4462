using Praline.Engine.Diagnostics;
using Praline.Engine.Loop;

namespace Praline.Engine.Core;

/// <summary>
/// Knows the scenes by name, holds the active one and switches between them at the start of a frame.
/// </summary>
/// <remarks>
/// Works on the current run's scenes (<see cref="EngineContext"/>). Main thread only, except that
/// builders of asynchronous loads and preloads run on a worker thread.
/// </remarks>
public static class SceneManager
{
    [ThreadStatic]
    private static bool buildingOnWorker;

    /// <summary>The scene that runs now (main thread: a builder on its worker builds into <see cref="Scene.CurrentTarget"/>).</summary>
    public static Scene ActiveScene
    {
        get
        {
            MainThread.Check("SceneManager.ActiveScene");
            return Registry.Active;
        }
    }

    /// <summary>Raised on the main thread after a scene has become active and been awakened.</summary>
    public static event Action<Scene>? SceneActivated
    {
        add => Registry.SceneActivated += value;
        remove => Registry.SceneActivated -= value;
    }

    private static SceneRegistry Registry => EngineContext.Current.Scenes;

    private static Dictionary<string, Action<Scene>> Builders => Registry.Builders;

    private static List<string> Order => Registry.Order;

    private static List<AsyncOperation> Loads => Registry.Loads;

    /// <summary>Registers (or replaces) the builder of a named scene. The first registered is the start scene of the app.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        lock (Builders)
        {
            if (!Builders.ContainsKey(name))
            {
                Order.Add(name);
            }

            Builders[name] = builder;
        }
    }

    /// <summary>
    /// True on a worker thread while it runs a scene's builder (an asynchronous load or a preload):
    /// such a builder must not look into the active scene, which the main thread may be changing.
    /// </summary>
    internal static bool IsBuildingOnWorker => buildingOnWorker;

    /// <summary>
    /// True while a scene that was asked for (<see cref="LoadSceneAsync"/>, or a preload taken over by
    /// it) is still being built. A host that wants game time not to depend on how fast the machine
    /// builds waits for this to turn false before it runs a frame (<see cref="Loop.HeadlessHost.WaitForBuilds"/>).
    /// </summary>
    public static bool IsLoadBuilding
    {
        get
        {
            lock (Loads)
            {
                foreach (var op in Loads)
                {
                    if (!op.IsBuilt)
                    {
                        return true;
                    }
                }
            }

            return false;
        }
    }

    /// <summary>Registered scene names in registration order.</summary>
    public static IReadOnlyList<string> RegisteredScenes
    {
        get
        {
            lock (Builders)
            {
                return [.. Order];
            }
        }
    }

    /// <summary>True when a scene of that name is registered.</summary>
    public static bool IsRegistered(string name)
    {
        lock (Builders)
        {
            return Builders.ContainsKey(name);
        }
    }

    /// <summary>
    /// Builds the named scene now and makes it active at the start of the next frame. A preload of
    /// that name is taken over (and waited for) instead of building the scene again.
    /// </summary>
    public static AsyncOperation? LoadScene(string name)
    {
        if (TakePreload(name) is { } preloaded)
        {
            preloaded.Build.Wait();
            Queue(preloaded.Op);
            return preloaded.Op;
        }

        if (!TryGetBuilder(name, out var builder))
        {
            return null;
        }

        var op = new AsyncOperation(name, new Scene(name));
        Build(op, builder);
        Queue(op);
        return op;
    }

    /// <summary>
    /// Starts building the named scene on a worker thread; null (with an error line) when unknown.
    /// A preload of that name is taken over as it stands (built or still building).
    /// </summary>
    public static AsyncOperation? LoadSceneAsync(string name)
    {
        if (TakePreload(name) is { } preloaded)
        {
            Queue(preloaded.Op);
            return preloaded.Op;
        }

        if (!TryGetBuilder(name, out var builder))
        {
            return null;
        }

        var op = new AsyncOperation(name, new Scene(name));
        Queue(op);
        StartOnWorker(op, builder);
        return op;
    }

    /// <summary>
    /// Starts building the named scene on a worker thread before anything asks for it, so that the
    /// build overlaps whatever comes first (an app's loading screen). The scene is never activated
    /// from here: the next <see cref="LoadSceneAsync"/> or <see cref="LoadScene"/> of that name takes
    /// the build over. Preloading a name that is already preloaded does nothing.
    /// </summary>
    /// <returns>False (with an error line) when no scene of that name is registered.</returns>
    public static bool Preload(string name)
    {
        if (!TryGetBuilder(name, out var builder))
        {
            return false;
        }

        var registry = Registry;
        lock (registry.Loads)
        {
            if (!registry.Preloads.ContainsKey(name))
            {
                var op = new AsyncOperation(name, new Scene(name));
                registry.Preloads.Add(name, (op, StartOnWorker(op, builder)));
            }
        }

        return true;
    }

    /// <summary>Makes <paramref name="scene"/> the active scene now: the old one is destroyed, the new one awakened.</summary>
    public static void Activate(Scene scene)
    {
        var registry = Registry;
        var old = registry.Active;
        registry.Active = scene;
        if (!ReferenceEquals(old, scene))
        {
            old.Unload();
        }

        scene.Start();
        registry.SceneActivated?.Invoke(scene);
    }

    /// <summary>Activates the first finished load that is allowed to activate (the loop calls this first in a frame).</summary>
    internal static void ProcessPendingActivation()
    {
        AsyncOperation? ready = null;
        lock (Loads)
        {
            for (var i = 0; i < Loads.Count; i++)
            {
                var op = Loads[i];
                if (op.Error is not null)
                {
                    Loads.RemoveAt(i--);
                }
                else if (op.ReadyToActivate)
                {
                    ready = op;
                    Loads.RemoveAt(i);
                    break;
                }
            }
        }

        if (ready is null)
        {
            return;
        }

        Activate(ready.Scene);
        ready.MarkDone();
    }

    private static (AsyncOperation Op, Task Build)? TakePreload(string name)
    {
        var registry = Registry;
        lock (registry.Loads)
        {
            return registry.Preloads.Remove(name, out var preloaded) ? preloaded : null;
        }
    }

    // The build flows with the current run's context; the run waits for it when it ends.
    private static Task StartOnWorker(AsyncOperation op, Action<Scene> builder)
    {
        var registry = Registry;
        var build = Task.Run(() => BuildOnWorker(op, builder));
        lock (registry.Loads)
        {
            registry.Running.RemoveAll(static r => r.Build.IsCompleted);
            registry.Running.Add((op, build));
        }

        return build;
    }

    private static void Queue(AsyncOperation op)
    {
        lock (Loads)
        {
            Loads.Add(op);
        }
    }

    /// <summary>
    /// Runs <paramref name="build"/> on a worker thread into the detached scene <paramref name="into"/>,
    /// as a scene's builder runs: nodes go to that scene, lookups search it rather than the active
    /// scene, the frames' state (clock, input, sound) is not its to use (a debug build writes an error
    /// line), and its lines are written in the scope "build <paramref name="name"/>". For content made
    /// ahead of need while the game plays; the caller picks the random stream it draws from. The end
    /// of the run waits for it.
    /// </summary>
    public static Task<T> BuildOnWorker<T>(Scene into, string name, Func<T> build)
    {
        ArgumentNullException.ThrowIfNull(into);
        ArgumentNullException.ThrowIfNull(build);
        var task = Task.Run(() =>
        {
            var was = buildingOnWorker;
            buildingOnWorker = true;
            try
            {
                using (Scene.BuildInto(into))
                using (Log.BeginScope("build " + name))
                {
                    return build();
                }
            }
            finally
            {
                buildingOnWorker = was;
            }
        });

        // The end of the run waits for it, as for a scene build.
        var registry = Registry;
        lock (registry.Loads)
        {
            registry.Ahead.RemoveAll(static t => t.IsCompleted);
            registry.Ahead.Add(task);
        }

        return task;
    }

    private static void BuildOnWorker(AsyncOperation op, Action<Scene> builder)
    {
        buildingOnWorker = true;
        try
        {
            Build(op, builder);
        }
        finally
        {
            buildingOnWorker = false;
        }
    }

    private static void Build(AsyncOperation op, Action<Scene> builder)
    {
        try
        {
            using (Scene.BuildInto(op.Scene))
            using (Mathematics.Rng.UseBuildStream(op.RandomSeed))
            using (Log.BeginScope("build " + op.SceneName))
            {
                builder(op.Scene);
            }

            op.Scene.ReportProgress(1f);
            op.MarkBuilt();
        }
#pragma warning disable CA1031 // A failed build is reported, never thrown into the loop.
        catch (OperationCanceledException) when (op.IsCancelled)
        {
            // The run ended while this scene was being built: nobody will ever activate it.
            op.MarkFailed(new OperationCanceledException($"Building scene '{op.SceneName}' was cancelled: the run ended."));
        }
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error($"Building scene '{op.SceneName}' failed: {ex}");
            op.MarkFailed(ex);
        }
    }

    private static bool TryGetBuilder(string name, out Action<Scene> builder)
    {
        lock (Builders)
        {
            if (Builders.TryGetValue(name, out var b))
            {
                builder = b;
                return true;
            }
        }

        Log.Error($"No scene named '{name}' is registered.");
        builder = static _ => { };
        return false;
    }
}
