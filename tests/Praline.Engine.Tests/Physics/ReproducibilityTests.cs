using System.Numerics;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;

namespace Praline.Engine.Tests.Physics;

/// <summary>The same world stepped twice from the same start gives the same world and the same callbacks, in the same order.</summary>
public sealed class ReproducibilityTests
{
    // Enough boxes that the steps run on Jitter's worker threads, where the order of the work varies.
    private const int Boxes = 300;

    [Fact]
    public void Step_SamePileTwice_SamePosesAndContactCallbacksInTheSameOrder()
    {
        var first = DropPile();
        var second = DropPile();

        Assert.True(first.Callbacks.Count > Boxes, $"{first.Callbacks.Count} callbacks");
        Assert.Equal(first.Callbacks, second.Callbacks);
        Assert.Equal(first.Poses, second.Poses);
    }

    // A fresh run each time: new objects, so anything kept in order of object identity comes out
    // in another order, as it would in another process.
    private static (List<string> Callbacks, List<Vector3> Poses) DropPile()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        PhysicsFixtures.Floor();
        Rng.Seed(11);
        var callbacks = new List<string>();
        var boxes = new List<Rigidbody>();
        for (var i = 0; i < Boxes; i++)
        {
            var at = new Vector3((i % 10 * 0.22f) - 1f, 0.3f + (i / 100 * 0.25f), ((i / 10) % 10 * 0.22f) - 1f);
            var box = PhysicsFixtures.Box(at, size: 0.2f, name: $"box{i}");
            box.Node.Rotation = Rng.Rotation;
            var recorder = box.Node.AddComponent<EventRecorder>();
            recorder.log = callbacks;
            boxes.Add(box);
        }

        host.Step(80);
        return (callbacks, [.. boxes.Select(b => b.Node.Position)]);
    }
}
