namespace Praline.Engine.Loop;

/// <summary>Numbers the <see cref="RunLocal{T}"/> slots of the process, whatever their type.</summary>
internal static class RunLocalSlots
{
    private static int count;

    /// <summary>A slot number never handed out before.</summary>
    public static int Next() => Interlocked.Increment(ref count) - 1;
}
