using System.Collections;
using BenchmarkDotNet.Attributes;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Routines;

namespace Praline.Benchmarks;

/// <summary>
/// The engine's own share of a frame: the lifecycle walk of about 700 behaviours (Update on all, FixedUpdate
/// and LateUpdate on some), and routines waiting for the next frame, for seconds and for the end of
/// the frame. The behaviours do almost nothing, so what is measured is the dispatch.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private HeadlessHost host = null!;

    /// <summary>Behaviours with an Update; one in seven also has FixedUpdate and LateUpdate.</summary>
    [Params(700)]
    public int Behaviours { get; set; }

    /// <summary>A running scene of small hierarchies of ticking behaviours, with 100 routines of each kind of wait.</summary>
    [GlobalSetup]
    public void Setup()
    {
        // The game's frame rate: a fixed step every sixth frame.
        host = new HeadlessHost(frameTime: 1f / 300f);
        BenchLog.Detach(host);
        Node? parent = null;
        for (var i = 0; i < Behaviours; i++)
        {
            var node = new Node("n" + i);
            if (i % 10 != 0)
            {
                node.SetParent(parent, false);
            }
            else
            {
                parent = node;
            }

            if (i % 7 == 0)
            {
                node.AddComponent<Busy>();
            }
            else
            {
                node.AddComponent<Ticker>();
            }
        }

        var runner = new Node("Routines").AddComponent<Ticker>();
        for (var i = 0; i < 100; i++)
        {
            runner.StartRoutine(EveryFrame());
            runner.StartRoutine(EverySoOften(0.05f + (i * 0.001f)));
            runner.StartRoutine(EveryEndOfFrame());
        }

        // Start has run and the lists have settled.
        host.Step(10);
    }

    /// <summary>Shuts the engine down.</summary>
    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One headless frame.</summary>
    [Benchmark]
    public void Frame() => host.Step();

    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    private static IEnumerator EverySoOften(float seconds)
    {
        while (true)
        {
            yield return Wait.Seconds(seconds);
        }
    }

    private static IEnumerator EveryEndOfFrame()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>A behaviour with a little per-frame work.</summary>
    public class Ticker : Behaviour
    {
        /// <summary>Counts frames.</summary>
        public int frames;

        /// <inheritdoc />
        protected internal override void Update() => frames++;
    }

    /// <summary>A behaviour in all three per-frame phases.</summary>
    public sealed class Busy : Ticker
    {
        /// <summary>Counts fixed steps.</summary>
        public int steps;

        /// <inheritdoc />
        protected internal override void FixedUpdate() => steps++;

        /// <inheritdoc />
        protected internal override void LateUpdate() => frames--;
    }
}
