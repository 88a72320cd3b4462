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

    /// <summary>How many young collections this run has asked for through <see cref="CollectYoungGarbage"/>.</summary>
    public static int YoungGarbageCollectionsAsked => Volatile.Read(ref EngineContext.Current.youngCollectionsAsked);

    /// <summary>
    /// A collection of the young generations only, blocking, for code that makes a lot that lives
    /// on, a little at a time. A young collection stops every thread for as long as it takes to
    /// carry what survives it into an older generation: asked for every so often while such things
    /// are made, each one carries only those made since the one before (and moves those out of the
    /// middle generation), where a collection the runtime picks itself would carry everything
    /// made since the last at once. Measured on the topping stock in the window: one of 18-23 ms
    /// against sixteen of 1-3.5 ms each.
    /// </summary>
    public static void CollectYoungGarbage()
    {
        Interlocked.Increment(ref EngineContext.Current.youngCollectionsAsked);
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
    }

    /// <summary>
    /// A full collection, for a moment when the screen changes anyway, so that the garbage of what
    /// was played is gone before play goes on and no full collection falls into it later. It runs in
    /// the background (the runtime's concurrent collector marks the old generation while the frames go
    /// on), so the frame that asks pauses only for the young generations: blocking, the whole heap of a
    /// few play-throughs (25 MB) stopped that frame for 9 to 23 ms, and the press that starts a
    /// play-through is one of those moments.
    /// </summary>
    public static void CollectGarbage()
    {
        Interlocked.Increment(ref EngineContext.Current.garbageCollectionsAsked);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
    }
}
