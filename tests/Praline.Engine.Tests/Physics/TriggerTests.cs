/*
 * Steps a headless physics scene and checks the messages that recorders on the nodes receive when
 * a trigger and another collider begin or stop overlapping. A test builds its nodes, advances the
 * host by a number of frames and then compares the recorded log or counts. Movement comes from two
 * small behaviours, which shift their node inside the fixed step, or from gravity and direct
 * changes made between steps. The host has to exist before the nodes are created, and xUnit builds
 * and disposes a new one for every test case.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;

namespace Praline.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.02 s, and Sink and Carry shift their node by 0.02 in a FixedUpdate, which
    /// gives the speed of 1 m/s that the expected positions rely on.
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Step_KinematicCapsuleTriggerThroughThinSlab_OneEnterThenOneExitAfterLeaving(bool ignoreLayers, int expected)
    {
        if (ignoreLayers)
        {
            // These are the layers given to the slab and the dipper below, so with the pair
            // ignored all four message counts must be 0.
            Engine.Physics.Physics.IgnoreLayerCollision(4, 7);
        }

        var slab = new Node("slab") { Layer = 4 };
        slab.AddComponent<BoxCollider>().size = new Vector3(2f, 0.01f, 2f);
        var onSlab = slab.AddComponent<EventRecorder>();

        var dipper = new Node("dipper") { Layer = 7, Position = new Vector3(0.3f, 1.5f, 0f) };
        var body = dipper.AddComponent<Rigidbody>();
        var capsule = dipper.AddComponent<CapsuleCollider>();
        // Only the capsule is a trigger; the slab stays solid, yet both recorders are expected to
        // hear of the overlap.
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
        // 150 steps of 0.02 take the dipper down 3 m, from 1.5 to about -1.5, so touching and
        // leaving both fall well inside the loop.
        for (var i = 0; i < 150; i++)
        {
            host.Step();
            // NaN stands for "not seen yet", so only the position after the first reporting step
            // is kept.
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
            // Positions move in strides of 0.02: 0.52 is still clear of the slab and 0.50 is the
            // first to touch it. Going out, -0.50 still touches and -0.52 is the first clear one,
            // so the ranges leave room for the stride.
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

        // The body must really be asleep here, or the log check below would say nothing about
        // sleeping bodies.
        Assert.True(box.IsSleeping());
        // The whole log is compared, so an exit sent when the body falls asleep, or a second
        // enter, fails as well.
        Assert.Equal(["trigger-enter box"], onZone.log);

        // Moving the node directly takes the sleeping body out of the zone; the exit must follow
        // within two steps.
        box.Node.Position = new Vector3(3f, 0.1f, 0f);
        host.Step(2);
        Assert.Equal(["trigger-enter box", "trigger-exit box"], onZone.log);
    }

    [Fact]
    public void Step_TwoStaticTriggers_NeverPair()
    {
        var a = new Node("a");
        // Only the sphere is marked as a trigger, and neither node has a Rigidbody; five steps
        // must leave its recorder empty.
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
        // The box first has to land, so that there is a solid contact to end when the collider
        // changes kind.
        host.Step(100);

        floor.GetComponent<BoxCollider>()!.isTrigger = true;
        host.Step(10);

        // Order matters: the contact is closed with an exit before the same pair is reported as an
        // overlap.
        Assert.Equal(["enter box layer 0", "exit box", "trigger-enter box"], onFloor.log);
        Assert.True(box.Node.Position.Y < 0f);
    }

    // A rider carried inside a moving trigger stays inside without a word, and leaves it the step its
    // own change takes it out: shrinking, or creeping outward by less than a hair each step.
    [Theory]
    [InlineData("shrink", 3)]
    [InlineData("creep", 400)]
    public void Step_RiderCarriedInsideMovingTrigger_ExitsOnceItsOwnChangeTakesItOut(string change, int withinSteps)
    {
        var treat = new Node("treat") { Position = new Vector3(-2f, 1f, 0f) };
        var carrier = treat.AddComponent<Rigidbody>();
        carrier.isKinematic = true;
        carrier.useGravity = false;
        var zone = treat.AddComponent<SphereCollider>();
        zone.isTrigger = true;
        zone.radius = 0.5f;
        var onTreat = treat.AddComponent<EventRecorder>();
        treat.AddComponent<Carry>();

        // The rider's sphere reaches 1 mm into the trigger, off the axes: their boxes overlap well
        // beyond where the spheres part, so only the exact test can tell it has left.
        var outward = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        // The radii add up to 0.6, so a centre distance of 0.599 leaves 0.001 of overlap. On the
        // diagonal that is only about 0.424 along x and y, far below 0.6, which keeps the boxes
        // overlapping.
        var rider = new Node("rider") { Position = new Vector3(-2f, 1f, 0f) + (0.599f * outward) };
        // As a child the rider is carried along by the parent's movement, so its offset from the
        // trigger changes only when the test changes it.
        rider.SetParent(treat, worldPositionStays: true);
        var body = rider.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var ball = rider.AddComponent<SphereCollider>();
        ball.radius = 0.1f;

        // One metre of shared travel must give the single enter and nothing more.
        host.Step(50);
        Assert.Equal(["trigger-enter rider"], onTreat.log);

        var steps = 0;
        for (; steps < withinSteps && onTreat.Count("trigger-exit") == 0; steps++)
        {
            if (change == "shrink")
            {
                // The radii now add up to 0.55, less than the distance of 0.599, so the spheres
                // are apart at once.
                ball.radius = 0.05f;
            }
            else
            {
                // 4 µm a step, below what counts as a move from one step to the next.
                rider.LocalPosition += 4e-6f * outward;
            }

            host.Step();
        }

        // This is the check that catches a missing exit: the loop also ends at withinSteps, a
        // count the range below accepts.
        Assert.Equal(["trigger-enter rider", "trigger-exit rider"], onTreat.log);
        Assert.InRange(steps, 1, withinSteps);
        if (change == "creep")
        {
            // Out once it has crept the 1 mm: about 250 steps, not before.
            Assert.InRange(steps, 200, withinSteps);
        }
    }

    private sealed class Sink : Behaviour
    {
        protected internal override void FixedUpdate() => Node.Position += new Vector3(0f, -0.02f, 0f);
    }

    private sealed class Carry : Behaviour
    {
        protected internal override void FixedUpdate() => Node.Position += new Vector3(0.02f, 0f, 0f);
    }
}
