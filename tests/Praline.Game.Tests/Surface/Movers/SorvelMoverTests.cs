/*
 * Checks the two components that move objects about a scene: one that oscillates or turns a node,
 * and one that steers a ship from the keyboard. Each test creates a headless host first, then
 * nodes and components, and then steps the host, which starts and runs them. What the mover does
 * depends on the body: without one, or with a kinematic one, the node is moved directly; a dynamic
 * body is pushed. Ship and RunShip set up the keyboard cases.
 */
using System.Numerics;
using Praline.Engine.Input;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Engine.Timing;
using Sorvel;
using EngineNode = Praline.Engine.Core.Node;

namespace Praline.Game.Tests.Surface.Movers;

public class SorvelMoverTests
{
    [Fact]
    public void ComeAndGo_WithoutBody_SitsAtTheOscillationAboutTheParentOrigin()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var node = new EngineNode("Bob") { Position = new Vector3(3f, 0f, 0f) };
        var mover = node.AddComponent<SorvelGOMover>();
        mover.translationDistance = new Vector3(0f, 0.5f, 0f);
        mover.translationSpeed = new Vector3(0f, 2f, 0f);

        for (var i = 0; i < 40; i++)
        {
            host.Step();
            Assert.Equal(0.5f * MathF.Sin(2f * Time.fixedTime), node.LocalPosition.Y, 1e-5f);
            // The node began at x = 3, yet x is 0 after the first step: the oscillation sets the
            // local position outright and does not add to where the node stood.
            Assert.Equal(0f, node.LocalPosition.X);
        }

        // 40 frames of 0.02 make 0.8, which confirms that fixed time kept pace with the frames.
        Assert.Equal(0.8f, Time.fixedTime, 1e-4f);
    }

    [Fact]
    public void Rotation_WithoutBody_TurnsNinetyDegreesPerSecondAboutWorldUp()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var node = new EngineNode("Top");
        var mover = node.AddComponent<SorvelGOMover>();
        mover.movementType = MovementType.Rotation;
        mover.rotationSpeed = new Vector3(0f, 90f, 0f);

        // 50 steps of 0.02 make one second, hence 90 degrees.
        host.Step(50);

        var expected = Mathx.Euler(0f, 90f, 0f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. The limit allows about 1.6 degrees of error.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, node.Rotation)) > 0.9999f);
    }

    [Fact]
    public void ComeAndGo_KinematicBody_MovesTheNodeDirectly()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var node = new EngineNode("Bob");
        var rb = node.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var mover = node.AddComponent<SorvelGOMover>();
        mover.translationDistance = new Vector3(1f, 0f, 0f);
        mover.translationSpeed = new Vector3(1f, 0f, 0f);

        host.Step(10);

        // Having a body is not enough: a kinematic one must not count, as forces do not move it.
        Assert.False(mover.isRb);
        Assert.Equal(MathF.Sin(Time.fixedTime), node.LocalPosition.X, 1e-5f);
    }

    [Fact]
    public void ComeAndGo_DynamicBody_PushesWithAForce()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var node = new EngineNode("Bob");
        var rb = node.AddComponent<Rigidbody>();
        // With gravity off, the mover is the only source of speed.
        rb.useGravity = false;
        node.AddComponent<SphereCollider>();
        var mover = node.AddComponent<SorvelGOMover>();
        mover.translationDistance = new Vector3(1f, 0f, 0f);
        mover.translationSpeed = new Vector3(1f, 0f, 0f);

        host.Step(10);

        Assert.True(mover.isRb);
        Assert.True(rb.velocity.X > 0f);
    }

    [Fact]
    public void Ship_BothKeysOfAPairHeld_TheFirstOfThePairActs()
    {
        // If opposite keys were summed they would cancel to 0; instead the result must equal that
        // of Up and Right alone.
        var both = RunShip(Key.Up, Key.Down, Key.Right, Key.Left);
        var first = RunShip(Key.Up, Key.Right);

        Assert.True(both.Velocity.Z > 0f);
        Assert.True(both.Spin.Y > 0f);
        Assert.Equal(first.Velocity, both.Velocity);
        Assert.Equal(first.Spin, both.Spin);

        // Shows that Down and Left do work when their partners are not held.
        var back = RunShip(Key.Down, Key.Left);
        Assert.True(back.Velocity.Z < 0f);
        Assert.True(back.Spin.Y < 0f);
    }

    [Fact]
    public void Ship_FasterThanTheLimit_IsCutToItInTheSameFrame()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var (node, rb) = Ship();
        host.Step();

        // The length is 10, so cutting to 6 scales by 0.6 and keeps the direction: (4.8, 0, 3.6).
        // The spin of 9 is cut to 6 in the same way.
        rb.velocity = new Vector3(8f, 0f, 6f);
        rb.angularVelocity = new Vector3(0f, 9f, 0f);
        // The frame is very short, so the limit has to act in this frame and cannot lean on later
        // steps to slow the body.
        host.FrameTime = 0.001f;
        host.Step();

        Assert.Equal(6f, rb.velocity.Length(), 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(4.8f, 0f, 3.6f), rb.velocity) < 1e-4f);
        Assert.Equal(6f, rb.angularVelocity.Length(), 1e-4f);
        Assert.NotNull(node);
    }

    private static (Vector3 Velocity, Vector3 Spin) RunShip(params Key[] keys)
    {
        // Each run has its own host, so keys held in one do not leak into the next.
        using var host = new HeadlessHost(frameTime: 0.02f);
        var (_, rb) = Ship();
        host.Step();
        foreach (var key in keys)
        {
            host.Input.HoldKey(key);
        }

        host.Step(10);
        return (rb.velocity, rb.angularVelocity);
    }

    private static (EngineNode Node, Rigidbody Body) Ship()
    {
        var node = new EngineNode("Ship");
        var rb = node.AddComponent<Rigidbody>();
        rb.useGravity = false;
        node.AddComponent<BoxCollider>();
        node.AddComponent<Sorvel_SampleScene_Ship_Mover>();
        return (node, rb);
    }
}
