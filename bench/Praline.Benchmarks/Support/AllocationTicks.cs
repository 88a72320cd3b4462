using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Praline.Benchmarks;

/// <summary>
/// Listens to the runtime's allocation ticks (one every 100 KB or so) and counts them by type, so the
/// probe can say what a scenario allocates without a profiler.
/// </summary>
internal sealed class AllocationTicks : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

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
        if (!Listening || eventData.EventName != "GCAllocationTick_V4" || eventData.Payload is null)
        {
            return;
        }

        var index = eventData.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (index >= 0 && eventData.Payload[index] is string type)
        {
            ByType.AddOrUpdate(type, 1, static (_, n) => n + 1);
        }
    }
}
