using BenchmarkDotNet.Attributes;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Timing;

namespace Praline.Benchmarks;

/// <summary>
/// What the static accessors cost now that they read the current run's context: a hundred reads of
/// the clock, the input and the active scene, against a hundred reads of a plain static field (what
/// they were before).
/// </summary>
public class ContextAccessBenchmarks
{
    private const int Reads = 100;
    private static float plain = 1f / 60f;
    private HeadlessHost host = null!;

    /// <summary>A run with one frame behind it.</summary>
    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Step();
    }

    /// <summary>Ends the run.</summary>
    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A plain static field.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Reads)]
    public float StaticField()
    {
        var sum = 0f;
        for (var i = 0; i < Reads; i++)
        {
            sum += plain;
        }

        return sum;
    }

    /// <summary><see cref="Time.deltaTime"/>.</summary>
    [Benchmark(OperationsPerInvoke = Reads)]
    public float DeltaTime()
    {
        var sum = 0f;
        for (var i = 0; i < Reads; i++)
        {
            sum += Time.deltaTime;
        }

        return sum;
    }

    /// <summary><see cref="Engine.Input.Input.PointerHeld"/>.</summary>
    [Benchmark(OperationsPerInvoke = Reads)]
    public int PointerHeld()
    {
        var n = 0;
        for (var i = 0; i < Reads; i++)
        {
            n += Engine.Input.Input.PointerHeld ? 1 : 0;
        }

        return n;
    }

    /// <summary><see cref="SceneManager.ActiveScene"/>.</summary>
    [Benchmark(OperationsPerInvoke = Reads)]
    public int ActiveScene()
    {
        var n = 0;
        for (var i = 0; i < Reads; i++)
        {
            n += SceneManager.ActiveScene.Roots.Count;
        }

        return n;
    }
}
