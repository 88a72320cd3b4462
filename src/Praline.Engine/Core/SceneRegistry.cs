namespace Praline.Engine.Core;

/// <summary>
/// One run's scenes: the builders by name, the loads and preloads under way, the active scene and
/// who wants to hear of activations. <see cref="SceneManager"/> works on the current run's registry.
/// </summary>
/// <remarks>
/// The lists are locked (builders finish on worker threads); the active scene and the event belong
/// to the run's main thread.
/// </remarks>
internal sealed class SceneRegistry
{
    public readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    public readonly List<string> Order = [];
    public readonly List<AsyncOperation> Loads = [];
    public readonly Dictionary<string, (AsyncOperation Op, Task Build)> Preloads = new(StringComparer.Ordinal);

    // Every build started on a worker, so that the end of the run can wait for those still running.
    public readonly List<(AsyncOperation Op, Task Build)> Running = [];

    // Content made ahead on a worker (SceneManager.BuildOnWorker), waited for at the end of the run too.
    public readonly List<Task> Ahead = [];

    public Scene Active = NewEmptyRunning();

    public Action<Scene>? SceneActivated;

    /// <summary>
    /// Ends the run's scenes: builds still running are told to stop (at their next progress report)
    /// and waited for, every load is forgotten and the active scene unloaded.
    /// </summary>
    public void Shutdown()
    {
        (AsyncOperation Op, Task Build)[] running;
        Task[] ahead;
        lock (Loads)
        {
            running = [.. Running];
            ahead = [.. Ahead];
            Ahead.Clear();
            Running.Clear();
            Loads.Clear();
            Preloads.Clear();
        }

        foreach (var (op, _) in running)
        {
            op.Cancel();
        }

        foreach (var (_, build) in running)
        {
            // The build catches what its builder throws; waiting cannot fault.
            build.Wait();
        }

        // What goes wrong in content made ahead is thrown to whoever takes it; a run that ends first
        // never takes it, so it is only waited for, never to run on into the next run's context.
        foreach (var task in ahead)
        {
            try
            {
                task.Wait();
            }
#pragma warning disable CA1031
            catch (AggregateException)
#pragma warning restore CA1031
            {
            }
        }

        lock (Builders)
        {
            Builders.Clear();
            Order.Clear();
        }

        Active.Unload();
        Active = NewEmptyRunning();
        SceneActivated = null;
    }

    private static Scene NewEmptyRunning()
    {
        var s = new Scene("Untitled");
        s.Start();
        return s;
    }
}
