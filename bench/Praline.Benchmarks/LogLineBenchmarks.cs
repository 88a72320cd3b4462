using BenchmarkDotNet.Attributes;
using Praline.Engine.Loop;
using Praline.Game.Common;

namespace Praline.Benchmarks;

/// <summary>
/// The tearing stage's per-frame log line, written to a sink that encodes it like the app's console
/// and file sinks: through the game's reusable buffer, and as the string concatenation it replaced.
/// </summary>
[MemoryDiagnoser]
public class LogLineBenchmarks
{
    private HeadlessHost host = null!;
    private float perone = 0.4f;
    private float dx = 137.25f;

    /// <summary>An engine with the writing sink only.</summary>
    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        BenchLog.Detach(host);
    }

    /// <summary>Shuts the engine down.</summary>
    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Formatted into the buffer.</summary>
    [Benchmark(Baseline = true)]
    public void Buffered()
    {
        perone += 0.001f;
        LogLine.Info(" bottleInfo.tearingPerone ", perone, "/", dx);
    }

    /// <summary>Concatenated into a new string each time.</summary>
    [Benchmark]
    public void Concatenated()
    {
        perone += 0.001f;
        Engine.Diagnostics.Log.Info(" bottleInfo.tearingPerone " + perone + "/" + dx);
    }
}
