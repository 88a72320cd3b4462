using Praline.Engine.Routines;

namespace Praline.Engine.Core;

/// <summary>
/// A set of root nodes with their own lifecycle lists, routines, systems (such as a physics world)
/// and destruction queue. Only the active scene runs; a scene that is not running (templates, a
/// scene being built) holds nodes whose components are constructed but never awakened.
/// </summary>
public sealed class Scene
{
    [ThreadStatic]
    private static Scene? buildTarget;

    private readonly List<Node> roots = [];
    private readonly List<ISceneSystem> systems = [];
    private readonly List<(EngineObject Target, float Due)> destroyQueue = [];
    private readonly Dictionary<Type, Component> singles = [];
    private float buildProgress;
    private volatile bool buildCancelled;

    /// <summary>Creates a detached scene: not running until the scene manager activates it.</summary>
    public Scene(string name)
    {
        Name = name;
        Lifecycle = new SceneLifecycle(this);
        Routines = new RoutineScheduler();
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>True while this is the active scene of the loop.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>The root nodes, in order.</summary>
    public IReadOnlyList<Node> Roots => roots;

    /// <summary>How far the scene's builder has come, 0 to 1 (it reports this itself).</summary>
    public float BuildProgress => Volatile.Read(ref buildProgress);

    /// <summary>The systems created on this scene, in creation order.</summary>
    public IReadOnlyList<ISceneSystem> Systems => systems;

    internal List<Node> RootList => roots;

    internal SceneLifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    /// <summary>The scene new nodes go to on this thread: the one being built, else the active scene.</summary>
    public static Scene CurrentTarget => buildTarget ?? SceneManager.ActiveScene;

    /// <summary>
    /// Sends nodes created on this thread to <paramref name="scene"/> until the returned scope is disposed.
    /// Builders and authoring code use this to fill a detached scene.
    /// </summary>
    public static BuildScope BuildInto(Scene scene)
    {
        var previous = buildTarget;
        buildTarget = scene;
        return new BuildScope(previous);
    }

    /// <summary>
    /// Called by a builder to report how far it has come (0 to 1). Throws
    /// <see cref="OperationCanceledException"/> once the run that asked for the build has ended, so
    /// that the builder stops there.
    /// </summary>
    public void ReportProgress(float progress)
    {
        if (buildCancelled)
        {
            throw new OperationCanceledException($"The build of scene '{Name}' was cancelled.");
        }

        Volatile.Write(ref buildProgress, Math.Clamp(progress, 0f, 1f));
    }

    internal void CancelBuild() => buildCancelled = true;

    /// <summary>The system of type <typeparamref name="T"/> on this scene, created with <paramref name="create"/> the first time.</summary>
    public T GetOrAddSystem<T>(Func<Scene, T> create)
        where T : class, ISceneSystem
    {
        var found = GetSystem<T>();
        if (found is not null)
        {
            return found;
        }

        var made = create(this);
        var i = systems.Count;
        while (i > 0 && systems[i - 1].Order > made.Order)
        {
            i--;
        }

        systems.Insert(i, made);
        return made;
    }

    /// <summary>The system of type <typeparamref name="T"/> on this scene, or null.</summary>
    public T? GetSystem<T>()
        where T : class, ISceneSystem
    {
        foreach (var s in systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the scene, active or not, depth first.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive: true);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// <see cref="FindFirst{T}"/>, remembered: the same object is returned until it is destroyed or
    /// leaves the scene, then the scene is searched again. Used from the thread that owns the scene.
    /// </summary>
    public T? FindSingle<T>()
        where T : Component
    {
        if (singles.TryGetValue(typeof(T), out var cached) && cached.Alive() && ReferenceEquals(cached.Node.Scene, this))
        {
            return (T)cached;
        }

        var found = FindFirst<T>();
        if (found is null)
        {
            singles.Remove(typeof(T));
        }
        else
        {
            singles[typeof(T)] = found;
        }

        return found;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene.</summary>
    public List<T> FindAll<T>(bool includeInactive = true)
        where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every component of type
    /// <typeparamref name="T"/> in the scene, and returns it: a search repeated every few frames
    /// keeps one list instead of making one each time.
    /// </summary>
    public List<T> FindAll<T>(List<T> results, bool includeInactive = true)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(includeInactive, results);
        }

        return results;
    }

    /// <summary>Counts the live nodes of the scene (for leak checks).</summary>
    public int CountNodes()
    {
        var n = 0;
        foreach (var r in roots)
        {
            n += Count(r);
        }

        return n;

        static int Count(Node node)
        {
            var c = 1;
            foreach (var ch in node.Children)
            {
                c += Count(ch);
            }

            return c;
        }
    }

    internal void AddRoot(Node node) => roots.Add(node);

    internal void RemoveRoot(Node node) => roots.Remove(node);

    internal int RootIndex(Node node) => roots.IndexOf(node);

    internal void QueueDestroy(EngineObject target, float due) => destroyQueue.Add((target, due));

    /// <summary>Destroys what was queued and is due at <paramref name="now"/>.</summary>
    internal void ProcessDestroyQueue(float now)
    {
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            var (target, due) = destroyQueue[i];
            if (due <= now || target.IsDestroyed)
            {
                destroyQueue.RemoveAt(i);
                i--;
                EngineObject.DestroyImmediate(target);
            }
        }

        Lifecycle.Compact();
    }

    internal void Start()
    {
        IsRunning = true;
        Lifecycle.AwakenAll();
    }

    internal void Unload()
    {
        foreach (var root in roots.ToArray())
        {
            EngineObject.DestroyImmediate(root);
        }

        foreach (var s in systems)
        {
            s.Unload();
        }

        systems.Clear();
        destroyQueue.Clear();
        Lifecycle.Clear();
        Routines.Clear();
        IsRunning = false;
    }

    /// <summary>Restores the previous build target when disposed.</summary>
    public readonly struct BuildScope : IDisposable
    {
        private readonly Scene? previous;

        internal BuildScope(Scene? previous) => this.previous = previous;

        /// <inheritdoc />
        public void Dispose() => buildTarget = previous;
    }
}
