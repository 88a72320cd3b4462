namespace Praline.Engine.Routines;

/// <summary>Yielded by a routine to wait a number of seconds of game time. Get one with <see cref="Wait.Seconds"/>.</summary>
/// <remarks>Instances from <see cref="Wait.Seconds"/> are pooled: yield them at once and do not keep them.</remarks>
public sealed class WaitForSeconds
{
    private static readonly Stack<WaitForSeconds> Pool = new();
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
        if (Pool.TryPop(out var w))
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
            Pool.Push(this);
        }
    }
}
