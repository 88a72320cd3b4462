using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;

namespace Praline.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Step_KinematicCapsuleTriggerThroughThinSlab_OneEnterThenOneExitAfterLeaving(bool ignoreLayers, int expected)
    {
        if (ignoreLayers)
        {
            Engine.Physics.Physics.IgnoreLayerCollision(4, 7);
        }

        var slab = new Node("slab") { Layer = 4 };
        slab.AddComponent<BoxCollider>().size = new Vector3(2f, 0.01f, 2f);
        var onSlab = slab.AddComponent<EventRecorder>();

        var dipper = new Node("dipper") { Layer = 7, Position = new Vector3(0.3f, 1.5f, 0f) };
        var body = dipper.AddComponent<Rigidbody>();
        var capsule = dipper.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = 0.2f;
        capsule.height = 1f;
        body.isKinematic = true;
        body.useGravity = false;
        var onDipper = dipper.AddComponent<EventRecorder>();
        var mover = dipper.AddComponent<Sink>();

        // 1 m/s down: the capsule spans y - 0.5 .. y + 0.5, so it touches the slab from y = 0.505 to -0.505.
        var enteredAt = float.NaN;
        var exitedAt = float.NaN;
        for (var i = 0; i < 150; i++)
        {
            host.Step();
            if (float.IsNaN(enteredAt) && onDipper.log.Count > 0)
            {
                enteredAt = dipper.Position.Y;
            }

            if (float.IsNaN(exitedAt) && onDipper.Count("trigger-exit") > 0)
            {
                exitedAt = dipper.Position.Y;
            }
        }

        Assert.Equal(expected, onDipper.Count("trigger-enter"));
        Assert.Equal(expected, onDipper.Count("trigger-exit"));
        Assert.Equal(expected, onSlab.Count("trigger-enter"));
        Assert.Equal(expected, onSlab.Count("trigger-exit"));
        if (expected > 0)
        {
            Assert.InRange(enteredAt, 0.48f, 0.51f);
            Assert.InRange(exitedAt, -0.53f, -0.5f);
            Assert.Same(capsule, onSlab.triggerEnters[0]);
        }

        Assert.Equal(0, onDipper.Count("enter"));
        Assert.True(mover.Enabled);
    }

    [Fact]
    public void Step_BodySleepingInsideTrigger_StaysInsideUntilItLeaves()
    {
        PhysicsFixtures.Floor();
        var zone = new Node("zone") { Position = new Vector3(0f, 0.5f, 0f) };
        var volume = zone.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        var onZone = zone.AddComponent<EventRecorder>();
        var box = PhysicsFixtures.Box(new Vector3(0f, 0.3f, 0f));

        host.Step(300);

        Assert.True(box.IsSleeping());
        Assert.Equal(["trigger-enter box"], onZone.log);

        box.Node.Position = new Vector3(3f, 0.1f, 0f);
        host.Step(2);
        Assert.Equal(["trigger-enter box", "trigger-exit box"], onZone.log);
    }

    [Fact]
    public void Step_TwoStaticTriggers_NeverPair()
    {
        var a = new Node("a");
        a.AddComponent<SphereCollider>().isTrigger = true;
        var onA = a.AddComponent<EventRecorder>();
        var b = new Node("b");
        b.AddComponent<BoxCollider>();
        host.Step(5);

        Assert.Empty(onA.log);
    }

    [Fact]
    public void IsTrigger_SwitchedOn_BodyPassesThroughAndIsReportedAsOverlap()
    {
        var floor = PhysicsFixtures.Floor();
        var onFloor = floor.AddComponent<EventRecorder>();
        var box = PhysicsFixtures.Box(new Vector3(0f, 0.3f, 0f));
        host.Step(100);

        floor.GetComponent<BoxCollider>()!.isTrigger = true;
        host.Step(10);

        Assert.Equal(["enter box layer 0", "exit box", "trigger-enter box"], onFloor.log);
        Assert.True(box.Node.Position.Y < 0f);
    }

    private sealed class Sink : Behaviour
    {
        protected internal override void FixedUpdate() => Node.Position += new Vector3(0f, -0.02f, 0f);
    }
}
