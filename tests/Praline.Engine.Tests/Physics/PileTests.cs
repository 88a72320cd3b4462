/*
 * Drops a thousand small, randomly turned boxes on a floor and steps until no body is awake, then
 * checks that the sleeping pile leaves its nodes' transforms untouched.
 */
using System.Numerics;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;

namespace Praline.Engine.Tests.Physics;

public sealed class PileTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Step_ThousandSmallBoxesDropped_AllComeToRestAndSleepOnTheFloor()
    {
        PhysicsFixtures.Floor();
        Rng.Seed(3);
        var boxes = new List<Rigidbody>();
        for (var i = 0; i < 1000; i++)
        {
            // Integer division lays out 20 x 20 boxes per layer: box 999 is in layer 2, at (2.25,
            // 1.5, -0.25).
            var at = new Vector3((i % 20 * 0.25f) - 2.5f, 0.5f + (i / 400 * 0.5f), ((i / 20) % 20 * 0.25f) - 2.5f);
            var box = PhysicsFixtures.Box(at, size: 0.1f, name: $"box{i}");
            box.Node.Rotation = Rng.Rotation;
            boxes.Add(box);
        }

        var world = PhysicsWorld.Of(HeadlessHost.Scene);
        Assert.True(host.StepUntil(() => world.AwakeBodyCount == 0, 600), $"{world.AwakeBodyCount} boxes still awake");

        Assert.All(boxes, b => Assert.True(b.IsSleeping()));
        // A box lying flat has its centre at 0.05; the range leaves room for slight sinking and
        // for boxes on top of others.
        Assert.All(boxes, b => Assert.InRange(b.Node.Position.Y, 0.03f, 0.35f));

        // Asleep, the pile costs nothing to write back: the nodes stay where they are.
        var versions = boxes.Select(b => b.Node.TransformVersion).ToList();
        host.Step(10);
        Assert.Equal(versions, boxes.Select(b => b.Node.TransformVersion));
    }
}
