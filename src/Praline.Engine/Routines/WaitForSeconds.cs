namespace Praline.Engine.Routines;

/// <summary>Yielded by a routine to wait a number of seconds of game time. Get one with <see cref="Wait.Seconds"/>.</summary>
/// <remarks>Instances from <see cref="Wait.Seconds"/> are pooled: yield them at once and do not keep them.</remarks>
public sealed class WaitForSeconds
{
    // One pool per thread: pooled waits are interchangeable, and runs on other threads (tests in
    // parallel) never touch this thread's stack.
    [ThreadStatic]
    private static Stack<WaitForSeconds>? pool;
    private readonly bool pooled;

    /// <summary>A wait that is not pooled and may be kept and yielded again.</summary>
    public WaitForSeconds(float seconds)
        : this(seconds, pooled: false)
    {
    }

    private WaitForSeconds(float seconds, bool pooled)
    {
        Seconds = seconds;
        this.pooled = pooled;
    }

    /// <summary>How long to wait.</summary>
    public float Seconds { get; private set; }

    internal static WaitForSeconds Rent(float seconds)
    {
        if (pool?.TryPop(out var w) == true)
        {
            w.Seconds = seconds;
            return w;
        }

        return new WaitForSeconds(seconds, pooled: true);
    }

    internal void Release()
    {
        if (pooled)
        {
            (pool ??= new Stack<WaitForSeconds>()).Push(this);
        }
    }
}
