using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Input;
using Praline.Engine.Timing;

namespace Praline.Engine.Loop;

/// <summary>
/// Runs the engine without a window: a fixed frame time, scripted input, no drawing. Tests, the bot
/// and <c>--headless</c> use it. Each host is a run of its own: it makes a fresh
/// <see cref="EngineContext"/> and enters it, so what it runs shares no state with another host.
/// </summary>
/// <remarks>
/// Owns its context and a memory log sink; disposing of the host ends the run (builds still running
/// are stopped and waited for) and brings back the context that was current before. Create, step
/// and dispose it from one flow of code (a test's thread).
/// </remarks>
public sealed class HeadlessHost : IDisposable
{
    private readonly EngineContext.Scope scope;

    /// <summary>Creates a host with a screen size and a frame time (seconds per frame).</summary>
    public HeadlessHost(int width = 450, int height = 800, float frameTime = 1f / 60f)
    {
        Context = new EngineContext();
        scope = EngineContext.Enter(Context);
        Screen.SetSize(width, height);
        FrameTime = frameTime;
        Input = new ScriptedInputSource();
        Loop = new EngineLoop(Input);
        Log = new MemoryLogSink();
        Diagnostics.Log.AddSink(Log);
    }

    /// <summary>The run's state: clock, input, scenes, log, random numbers and the rest.</summary>
    public EngineContext Context { get; }

    /// <summary>
    /// The starts of the error lines this run is expected to log (after the scope a line was written
    /// in, such as a scene build's "[build Name] "). Any other error line makes
    /// <see cref="Dispose"/> throw an <see cref="UnexpectedErrorsException"/> (a test fails on it),
    /// since the engine turns what goes wrong in a component, a routine or a callback into a log line.
    /// </summary>
    public List<string> ExpectedErrors { get; } = [];

    /// <summary>Adds to <see cref="ExpectedErrors"/>; returns this host.</summary>
    public HeadlessHost Expect(params string[] errorStarts)
    {
        ExpectedErrors.AddRange(errorStarts);
        return this;
    }

    /// <summary>Whether <see cref="Dispose"/> throws on error lines not in <see cref="ExpectedErrors"/>; on unless the app runs headless.</summary>
    public bool FailOnUnexpectedErrors { get; set; } = true;

    /// <summary>Seconds each frame advances the game.</summary>
    public float FrameTime { get; set; }

    /// <summary>The scripted input the loop reads (unless <see cref="EngineLoop.InputSource"/> is swapped).</summary>
    public ScriptedInputSource Input { get; }

    /// <summary>The loop this host drives.</summary>
    public EngineLoop Loop { get; }

    /// <summary>Every line logged since the host was created.</summary>
    public MemoryLogSink Log { get; }

    /// <summary>The active scene.</summary>
    public static Scene Scene => SceneManager.ActiveScene;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.RunFrame(FrameTime);
        }
    }

    /// <summary>
    /// Waits (without running frames) until every scene build that was asked for has finished. A run
    /// that calls it before each frame has the same game time, and so the same frames on the loading
    /// screen and the same sound written in game time, on a fast and a slow machine.
    /// </summary>
    public static void WaitForBuilds()
    {
        var spin = new SpinWait();
        while (SceneManager.IsLoadBuilding)
        {
            spin.SpinOnce();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked after each frame) or <paramref name="maxFrames"/> ran; true if it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Loop.RunFrame(FrameTime);
            if (condition())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Loads a registered scene and runs frames until it is active; false if it never became active.</summary>
    public bool LoadAndActivate(string sceneName, int maxFrames = 600)
    {
        var op = SceneManager.LoadSceneAsync(sceneName);
        if (op is null)
        {
            return false;
        }

        // The builder runs on a worker thread; frames go on only once it is done, so game time
        // does not depend on how fast this machine builds.
        var spin = new SpinWait();
        while (op.progress < 0.9f && op.Error is null)
        {
            spin.SpinOnce();
        }

        for (var i = 0; i < maxFrames && !op.isDone && op.Error is null; i++)
        {
            Loop.RunFrame(FrameTime);
        }

        return op.isDone;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Diagnostics.Log.RemoveSink(Log);
        Context.Dispose();
        scope.Dispose();
        if (FailOnUnexpectedErrors)
        {
            var unexpected = Log.Messages(LogLevel.Error).Where(m => !ExpectedErrors.Any(e => Unscoped(m).StartsWith(e, StringComparison.Ordinal))).ToList();
            if (unexpected.Count > 0)
            {
                throw new UnexpectedErrorsException(unexpected);
            }
        }
    }

    // A line written inside a log scope (a scene build's "[build Name] ") is matched on what follows the scope.
    private static string Unscoped(string line) =>
        line.StartsWith('[') && line.IndexOf("] ", StringComparison.Ordinal) is var end and > 0 ? line[(end + 2)..] : line;
}
