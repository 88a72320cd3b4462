using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Reflection;

namespace Praline.Benchmarks;

/// <summary>
/// Listens to the runtime's allocation ticks (one every 100 KB or so) and counts them by thread and
/// type, so the probe can say what a scenario allocates, and where, without a profiler.
/// </summary>
/// <remarks>
/// The listener makes garbage of its own for every event it is handed (on the runtime's dispatch
/// thread), so bytes are counted while none is alive; its own ticks are told apart by their thread.
/// </remarks>
internal sealed class AllocationTicks : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    // Ticks carry the allocating thread's OS id; the runtime keeps the current one internal.
    private static readonly PropertyInfo? OsThreadId =
        typeof(Thread).GetProperty("CurrentOSThreadId", BindingFlags.NonPublic | BindingFlags.Static);

    private readonly long mainThread = CurrentOsThread();
    private long dispatchThread = -1;

    /// <summary>Ticks by "thread: type", the thread being "main", "listener" or "other" (Jitter's workers, tasks).</summary>
    public ConcurrentDictionary<string, int> ByType { get; } = new();

    public bool Listening { get; set; }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (dispatchThread < 0)
        {
            dispatchThread = CurrentOsThread();
        }

        if (!Listening || eventData.EventName != "GCAllocationTick_V4" || eventData.Payload is null)
        {
            return;
        }

        var index = eventData.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (index >= 0 && eventData.Payload[index] is string type)
        {
            var thread = eventData.OSThreadId == mainThread ? "main" : eventData.OSThreadId == dispatchThread ? "listener" : "other";
            ByType.AddOrUpdate(thread + ": " + type, 1, static (_, n) => n + 1);
        }
    }

    private static long CurrentOsThread() => OsThreadId?.GetValue(null) is ulong id ? (long)id : -2;
}
