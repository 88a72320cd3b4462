using Praline.Engine.Loop;

namespace Praline.Engine.Timing;

/// <summary>Switches the game asks of its host, for the current run.</summary>
public static class Application
{
    /// <summary>The frame rate the game asks for; -1 lets the host choose. The desktop host paces to it.</summary>
    public static int TargetFrameRate
    {
        get => EngineContext.Current.TargetFrameRate;
        set => EngineContext.Current.TargetFrameRate = value;
    }

    /// <summary>True while the loop runs frames.</summary>
    public static bool IsPlaying
    {
        get => EngineContext.Current.IsPlaying;
        internal set => EngineContext.Current.IsPlaying = value;
    }

    /// <summary>How many full collections this run has asked for through <see cref="CollectGarbage"/>.</summary>
    /// <remarks>
    /// Counted per run: <see cref="GC.CollectionCount"/> counts the whole process, where other runs
    /// (tests in parallel) and the runtime itself collect too.
    /// </remarks>
    public static int GarbageCollectionsAsked => Volatile.Read(ref EngineContext.Current.garbageCollectionsAsked);

    /// <summary>
    /// A full, blocking collection, for a moment when the screen changes anyway (so that pauses stay
    /// out of play).
    /// </summary>
    public static void CollectGarbage()
    {
        Interlocked.Increment(ref EngineContext.Current.garbageCollectionsAsked);
        GC.Collect();
    }
}
