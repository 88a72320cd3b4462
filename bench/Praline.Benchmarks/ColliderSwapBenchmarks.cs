using System.Numerics;
using BenchmarkDotNet.Attributes;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;

namespace Praline.Benchmarks;

/// <summary>
/// A set of static props swapped for another in one frame (the new ones made at once, the old ones
/// destroyed at the frame's end, as a level's props are replaced by the next level's): the frame
/// that swaps them and the one whose physics step takes both changes in.
/// </summary>
[MemoryDiagnoser]
public class ColliderSwapBenchmarks
{
    private HeadlessHost? host;
    private Swapper? swapper;

    /// <summary>How many props a set has.</summary>
    [Params(250)]
    public int Count { get; set; }

    /// <summary>A world holding <see cref="Count"/> static props under a behaviour that swaps them.</summary>
    [IterationSetup(Target = nameof(SwapProps))]
    public void SetUpSwap()
    {
        host?.Dispose();
        host = new HeadlessHost(frameTime: 0.02f);
        swapper = new Node("swapper").AddComponent<Swapper>();
        swapper.Count = Count;
        swapper.Current = Swapper.Props("first", Count);
        host!.Step(2);
    }

    /// <summary>The frame that swaps the props, and the frame whose step takes the change in.</summary>
    [Benchmark]
    public void SwapProps()
    {
        swapper!.SwapNow = true;
        host!.Step(2);
    }

    /// <summary>Releases the world.</summary>
    [IterationCleanup]
    public void TearDown()
    {
        host?.Dispose();
        host = null;
    }

    // In its Update, as game code does: the new props made at once, the old ones destroyed at the frame's end.
    private sealed class Swapper : Behaviour
    {
        public Node? Current;
        public bool SwapNow;
        public int Count;
        private int swaps;

        public static Node Props(string name, int count)
        {
            var root = new Node(name);
            for (var i = 0; i < count; i++)
            {
                var prop = new Node($"{name} {i}") { Position = new Vector3((i % 20 * 0.5f) - 5f, 0.1f, (i / 20 * 0.5f) - 5f) };
                prop.AddComponent<SphereCollider>().radius = 0.1f;
                prop.SetParent(root, worldPositionStays: true);
            }

            return root;
        }

        protected internal override void Update()
        {
            if (!SwapNow)
            {
                return;
            }

            SwapNow = false;
            var old = Current;
            Current = Props($"set {++swaps}", Count);
            Destroy(old);
        }
    }
}
