using Praline.Engine.Diagnostics;
using Praline.Engine.Loop;
using EngineLog = Praline.Engine.Diagnostics.Log;

namespace Praline.Benchmarks;

/// <summary>Log set-up for measured runs.</summary>
internal static class BenchLog
{
    // A writer over nothing: lines are still formatted and encoded as the app's console and file
    // sinks do, but nothing is kept, unlike the host's memory sink, which keeps a string per line.
    private static readonly ConsoleLogSink Discarding = new(LogLevel.Info, new StreamWriter(Stream.Null));

    /// <summary>Swaps the host's memory sink for one that writes every information line like the app, keeping nothing.</summary>
    public static void Detach(HeadlessHost host)
    {
        EngineLog.RemoveSink(host.Log);
        EngineLog.RemoveSink(Discarding);
        EngineLog.AddSink(Discarding);
    }
}
