namespace Praline.Engine.Core;

/// <summary>
/// A scene load in progress: its builder runs on a worker thread; at 0.9 it waits for
/// <see cref="allowSceneActivation"/>; activation happens on the main thread at the start of a frame.
/// </summary>
/// <remarks>Read and set from the main thread; the worker only reports progress through the scene.</remarks>
public sealed class AsyncOperation
{
    private volatile bool built;
    private volatile Exception? failure;
    private volatile bool cancelled;

    internal AsyncOperation(string sceneName, Scene scene)
    {
        SceneName = sceneName;
        Scene = scene;
        RandomSeed = Mathematics.Rng.NextBuildSeed();
    }

    /// <summary>The seed of the random stream the builder draws from (taken when the load was asked for).</summary>
    internal int RandomSeed { get; }

    /// <summary>The name of the scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>The scene being built.</summary>
    public Scene Scene { get; }

    /// <summary>Whether the loaded scene may replace the active one once built. On by default.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>
    /// Under 0.9 while building, 0.9 once built (held back or about to activate), 1 once activated.
    /// A builder that reports it is done still reads under 0.9 until its build has returned.
    /// </summary>
    public float progress => isDone ? 1f : built ? 0.9f : MathF.Min(Scene.BuildProgress * 0.9f, MathF.BitDecrement(0.9f));

    /// <summary>True once the scene has been activated.</summary>
    public bool isDone { get; private set; }

    /// <summary>The builder's exception, if it failed (the scene is then never activated).</summary>
    public Exception? Error => failure;

    internal bool IsBuilt => built;

    internal bool ReadyToActivate => built && failure is null && allowSceneActivation && !isDone;

    /// <summary>True once the run that started the load has ended and told its builder to stop.</summary>
    internal bool IsCancelled => cancelled;

    internal void MarkBuilt() => built = true;

    internal void Cancel()
    {
        cancelled = true;
        Scene.CancelBuild();
    }

    internal void MarkFailed(Exception ex)
    {
        failure = ex;
        built = true;
    }

    internal void MarkDone() => isDone = true;
}
