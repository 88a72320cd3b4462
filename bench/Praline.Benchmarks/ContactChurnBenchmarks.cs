using System.Numerics;
using BenchmarkDotNet.Attributes;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;

namespace Praline.Benchmarks;

/// <summary>
/// Contacts that keep beginning and ending: boxes hopping on a shaking tray inside four walls, every
/// box with a behaviour that reads each collision it is told of. One frame (one physics step at 50
/// frames a second) per operation, with a fresh <see cref="Collision"/> per callback and with one
/// reused for all of them; at the end the pairs begun or ended per frame are printed.
/// </summary>
[MemoryDiagnoser]
public class ContactChurnBenchmarks
{
    private const float FrameTime = 0.02f;
    private HeadlessHost host = null!;
    private PhysicsWorld world = null!;
    private long events;
    private int frames;

    /// <summary>Whether the world reuses one collision for every callback.</summary>
    [Params(false, true)]
    public bool Reuse { get; set; }

    /// <summary>Builds the tray, walls and boxes and shakes them until the contacts churn steadily.</summary>
    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(frameTime: FrameTime);
        BenchLog.Detach(host);
        Physics.reuseCollisionCallbacks = Reuse;
        ShakingTray.Build(0.6f);
        for (var i = 0; i < 36; i++)
        {
            var box = new Node("box" + i) { Position = new Vector3(((i % 6) - 2.5f) * 0.18f, 0.2f + (i / 6 * 0.02f), ((i / 6) - 2.5f) * 0.18f) };
            box.AddComponent<BoxCollider>().size = new Vector3(0.1f);
            box.AddComponent<Rigidbody>();
            box.AddComponent<Reader>();
        }

        world = PhysicsWorld.Of(HeadlessHost.Scene);
        host.Step(1000);
        events = world.EventsDelivered;
    }

    /// <summary>Prints how many pairs began or ended per frame, and shuts the engine down.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// contact churn (reuse {Reuse}): {(world.EventsDelivered - events) / (double)Math.Max(1, frames):F2} pairs begun or ended per frame over {frames} frames, {world.AwakeBodyCount} awake");
        host.Dispose();
    }

    /// <summary>One frame.</summary>
    [Benchmark]
    public void Frame()
    {
        host.Step();
        frames++;
    }

    /// <summary>Reads what each collision callback is told, as game code does, keeping none of it.</summary>
    public sealed class Reader : Behaviour
    {
        /// <summary>A sum of what was read, so the reads are not optimised away.</summary>
        public float seen;

        /// <inheritdoc />
        protected internal override void OnCollisionEnter(Collision collision) =>
            seen += collision.relativeVelocity.Y + collision.contactCount + (collision.contactCount > 0 ? collision.GetContact(0).separation : 0f);

        /// <inheritdoc />
        protected internal override void OnCollisionExit(Collision collision) => seen += collision.collider.Node.Layer;
    }
}
