/*
 * Checks when collision callbacks begin and end for boxes landing on, resting on and leaving a
 * floor. An EventRecorder on either node logs each call as text naming the other node, such as
 * "enter floor layer 3" or "exit floor". Comparing whole logs makes a repeated or stray call fail
 * the test as surely as a missing one. The host runs 0.02 s steps, so 50 of them are one second.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;

namespace Praline.Engine.Tests.Physics;

public sealed class CollisionCallbackTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Step_BoxDroppedOnFloor_OneEnterOnEachSideWithTheOtherLayer()
    {
        var floor = PhysicsFixtures.Floor(layer: 3);
        var onFloor = floor.AddComponent<EventRecorder>();
        var box = PhysicsFixtures.Box(new Vector3(0f, 1f, 0f), layer: 5);
        var onBox = box.Node.AddComponent<EventRecorder>();

        host.Step(200);

        // Each side logs the other's name and layer, so the box reports layer 3 and the floor
        // layer 5.
        Assert.Equal(["enter floor layer 3"], onBox.log);
        Assert.Equal(["enter box layer 5"], onFloor.log);
        Assert.True(box.IsSleeping());

        var hit = onBox.enters[0];
        Assert.Same(floor.GetComponent<BoxCollider>(), hit.collider);
        // The floor has a collider but no Rigidbody, so the box is told of none.
        Assert.Null(hit.rigidbody);
        Assert.NotEqual(0, hit.contactCount);
        Assert.All(hit.contacts, c => Assert.True(c.normal.Y > 0.99f, $"normal {c.normal} should point up, toward the box"));
        Assert.All(onFloor.enters[0].contacts, c => Assert.True(c.normal.Y < -0.99f));
        // Falling about 0.9 m gives sqrt(2 g h), near 4.2 m/s. The sign is positive because the
        // box sees the floor coming up toward it.
        Assert.InRange(hit.relativeVelocity.Y, 3.5f, 5f);
        Assert.Same(box, onFloor.enters[0].rigidbody);
    }

    [Fact]
    public void Step_StackFallsAsleepAndIsWokenAgain_EachPairBeginsOnceAndNoneEnds()
    {
        // Two boxes asleep on each other put their contacts away together: the pairs of the two,
        // read from the bodies that fell asleep, hold; woken, they are found among the awake ones.
        PhysicsFixtures.Floor();
        var lower = PhysicsFixtures.Box(new Vector3(0f, 0.1f, 0f), name: "lower");
        var upper = PhysicsFixtures.Box(new Vector3(0f, 0.35f, 0f), name: "upper");
        var onLower = lower.Node.AddComponent<EventRecorder>();
        var onUpper = upper.Node.AddComponent<EventRecorder>();

        Assert.True(host.StepUntil(() => lower.IsSleeping() && upper.IsSleeping(), 300), "the stack never fell asleep");
        // Only the lower box is woken. The 20 steps that follow would bring out a false exit or a
        // second enter for either pair.
        lower.WakeUp();
        host.Step(20);

        // Sorted because the lower box may meet the floor and the upper box in either order.
        Assert.Equal(["enter floor layer 0", "enter upper layer 0"], onLower.log.Order());
        Assert.Equal(["enter lower layer 0"], onUpper.log);
    }

    [Fact]
    public void Enabled_FloorSwitchedOff_BothSidesGetOneExitAndTheBoxFalls()
    {
        var floor = PhysicsFixtures.Floor();
        var onFloor = floor.AddComponent<EventRecorder>();
        var box = PhysicsFixtures.Box(new Vector3(0f, 0.3f, 0f));
        var onBox = box.Node.AddComponent<EventRecorder>();
        host.Step(150);
        Assert.True(box.IsSleeping());

        // The box is asleep here, so removing its support has to wake it as well as end the pair.
        // In 30 steps, 0.6 s, it falls about 1.8 m, well past the limit of -0.5.
        floor.GetComponent<BoxCollider>()!.Enabled = false;
        host.Step(30);

        Assert.Equal(["enter floor layer 0", "exit floor"], onBox.log);
        Assert.Equal(["enter box layer 0", "exit box"], onFloor.log);
        Assert.True(box.Node.Position.Y < -0.5f, "the sleeping box woke and fell");

        floor.GetComponent<BoxCollider>()!.Enabled = true;
        box.Node.Position = new Vector3(0f, 0.3f, 0f);
        host.Step(50);
        // The pair ended with the exit, so landing again counts as a new enter.
        Assert.Equal(2, onBox.Count("enter"));
    }

    [Fact]
    public void Step_LayerPairIgnored_FallsThroughWithoutCallbacks()
    {
        // The setting is static, and the first test needs layers 3 and 5 to collide, so it relies
        // on this not carrying over. The pair has no order: it is set as (3, 5) and read back as
        // (5, 3).
        Engine.Physics.Physics.IgnoreLayerCollision(3, 5);
        var floor = PhysicsFixtures.Floor(layer: 3);
        var onFloor = floor.AddComponent<EventRecorder>();
        var box = PhysicsFixtures.Box(new Vector3(0f, 0.5f, 0f), layer: 5);

        host.Step(50);

        Assert.True(Engine.Physics.Physics.GetIgnoreLayerCollision(5, 3));
        Assert.Empty(onFloor.log);
        Assert.True(box.Node.Position.Y < -1f);
    }

    [Fact]
    public void Layer_RestingBoxMovedToAnIgnoredLayer_FallsAtTheNextStepWithAnExit()
    {
        Engine.Physics.Physics.IgnoreLayerCollision(0, 6);
        PhysicsFixtures.Floor();
        var box = PhysicsFixtures.Box(new Vector3(0f, 0.3f, 0f));
        var onBox = box.Node.AddComponent<EventRecorder>();
        host.Step(150);
        Assert.True(box.IsSleeping());

        // The ignore rule for layers 0 and 6 was set before the box landed; only the layer changes
        // now. The sleeping box must still be checked against the rule again, or it would hang on
        // its old contact.
        box.Node.Layer = 6;
        host.Step(30);

        Assert.Equal(["enter floor layer 0", "exit floor"], onBox.log);
        Assert.True(box.Node.Position.Y < -0.5f);
    }

    [Fact]
    public void IgnoreLayerCollision_WhileResting_DropsTheContact()
    {
        PhysicsFixtures.Floor(layer: 1);
        var box = PhysicsFixtures.Box(new Vector3(0f, 0.3f, 0f), layer: 2);
        host.Step(150);

        // Here the rule changes under a resting pair while both layers stay as they are.
        Engine.Physics.Physics.IgnoreLayerCollision(1, 2);
        host.Step(30);

        Assert.True(box.Node.Position.Y < -0.5f);
    }

    [Fact]
    public void Destroy_ResitngBox_FloorGetsOneExitAndNothingLeaks()
    {
        var floor = PhysicsFixtures.Floor();
        var onFloor = floor.AddComponent<EventRecorder>();
        // ToList creates the boxes before the steps run; Select alone would put it off until they
        // were read. They stand 1 m apart, so each touches only the floor.
        var boxes = Enumerable.Range(0, 5).Select(i => PhysicsFixtures.Box(new Vector3(i - 2f, 0.3f, 0f), name: $"b{i}")).ToList();
        host.Step(100);
        Assert.Equal(5, onFloor.Count("enter"));

        EngineObject.Destroy(boxes[1].Node);
        host.Step(3);

        Assert.Equal(["exit b1"], onFloor.log.Where(l => l.StartsWith("exit", StringComparison.Ordinal)));
        var world = PhysicsWorld.Of(HeadlessHost.Scene);
        // Four bodies are left, since the floor has none, and five colliders: four boxes and the
        // floor.
        Assert.Equal(4, world.BodyCount);
        Assert.Equal(5, world.ColliderCount);
    }

    [Fact]
    public void Step_ColliderOnChildNode_JoinsTheParentBodyAndReportsToBothNodes()
    {
        PhysicsFixtures.Floor();
        var root = new Node("root") { Position = new Vector3(0f, 1f, 0f) };
        var body = root.AddComponent<Rigidbody>();
        var onRoot = root.AddComponent<EventRecorder>();
        var child = new Node("child");
        child.SetParent(root, worldPositionStays: false);
        // The child starts at a height of 1 - 0.5 = 0.5 and carries the body's only collider. It
        // comes to rest with its centre one radius, 0.25, above the floor.
        child.LocalPosition = new Vector3(0f, -0.5f, 0f);
        child.AddComponent<SphereCollider>().radius = 0.25f;
        var onChild = child.AddComponent<EventRecorder>();

        host.Step(100);

        Assert.Same(body, child.GetComponent<SphereCollider>()!.attachedRigidbody);
        // One contact is reported twice: to the node with the Rigidbody and to the node with the
        // collider.
        Assert.Equal(["enter floor layer 0"], onRoot.log);
        Assert.Equal(["enter floor layer 0"], onChild.log);
        Assert.InRange(child.Position.Y, 0.23f, 0.26f);
    }
}
