/*
 * Steps a headless scene by hand and checks how kinematic boxes, static colliders and dynamic
 * boxes meet. Two tests switch a box from kinematic to dynamic while it rests on something and
 * bound its height as the steps go by. The other two check that driven bodies pass through each
 * other without callbacks, while a dynamic box still lands on a kinematic one. Support builds what
 * the released box rests on, and Mover carries a node along from FixedUpdate.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;

namespace Praline.Engine.Tests.Physics;

/// <summary>
/// Bodies that only follow their nodes (kinematic ones, colliders without a body) never pair with
/// each other; a body released to dynamic must still find what it rests on.
/// </summary>
public sealed class DrivenPairTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The names are the keys Support switches on; one it does not know builds the static mesh
    /// bowl.
    /// </summary>
    public static TheoryData<string> Supports => ["static floor", "kinematic floor", "mesh bowl", "kinematic mesh bowl"];

    [Theory]
    [MemberData(nameof(Supports))]
    public void IsKinematic_ReleasedWhileRestingOnItsSupport_StaysOnIt(string support)
    {
        var top = Support(support);
        // The half side is 0.1, so the box starts just touching the support, with no fall to hide
        // a late contact.
        var box = PhysicsFixtures.Box(new Vector3(0f, top + 0.1f, 0f), size: 0.2f);
        box.isKinematic = true;
        host.Step(10);

        box.isKinematic = false;
        var lowest = float.MaxValue;
        for (var i = 0; i < 100; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, box.Node.Position.Y);
        }

        // Sinking into the support first and being pushed out later is the fault.
        Assert.InRange(lowest, top + 0.07f, top + 0.11f);
        // The minimum cannot show a box thrown upwards, so the final height is bounded as well.
        Assert.InRange(box.Node.Position.Y, top + 0.07f, top + 0.11f);
    }

    [Fact]
    public void IsKinematic_HeldAgainThenReleased_StaysOnTheFloor()
    {
        PhysicsFixtures.Floor();
        var box = PhysicsFixtures.Box(new Vector3(0f, 0.5f, 0f), size: 0.2f);
        // 60 frames of 0.02 s give the box 1.2 s to fall 0.4 and settle before the first hold.
        host.Step(60);

        for (var round = 0; round < 3; round++)
        {
            box.isKinematic = true;
            host.Step(5);
            box.isKinematic = false;
            for (var i = 0; i < 20; i++)
            {
                host.Step();
                Assert.InRange(box.Node.Position.Y, 0.07f, 0.11f);
            }
        }
    }

    [Fact]
    public void Step_KinematicBodyThroughStaticAndKinematicColliders_NoCallbacksAndNothingMoves()
    {
        var wall = new Node("wall") { Position = new Vector3(1f, 0f, 0f) };
        wall.AddComponent<BoxCollider>().size = new Vector3(0.2f, 2f, 2f);
        var onWall = wall.AddComponent<EventRecorder>();
        var post = PhysicsFixtures.Box(new Vector3(2f, 0f, 0f), size: 0.5f, name: "post");
        post.isKinematic = true;
        var mover = PhysicsFixtures.Box(Vector3.Zero, size: 0.5f, name: "mover");
        mover.isKinematic = true;
        var onMover = mover.Node.AddComponent<EventRecorder>();
        var drive = mover.Node.AddComponent<Mover>();
        drive.velocity = new Vector3(1f, 0f, 0f);

        // 150 frames of 0.02 s at speed 1 carry the mover 3 along x, through the wall at 1 and the
        // post at 2.
        host.Step(150);

        Assert.Equal(3f, mover.Node.Position.X, 2);
        Assert.Empty(onMover.log);
        Assert.Empty(onWall.log);
        // Compared exactly: even a slight push from the mover would show.
        Assert.Equal(new Vector3(2f, 0f, 0f), post.Node.Position);
    }

    [Fact]
    public void Step_DynamicBodyAmongKinematicOnes_StillTouchesThem()
    {
        var shelf = PhysicsFixtures.Box(new Vector3(0f, -0.5f, 0f), size: 1f, name: "shelf");
        shelf.isKinematic = true;
        var rider = PhysicsFixtures.Box(new Vector3(0.3f, 0.1f, 0f), size: 0.2f, name: "rider");
        rider.isKinematic = true;
        // Spans x from -0.3 to -0.1, clear of the rider's 0.2 to 0.4, so it meets only the shelf,
        // whose top is at 0.
        var box = PhysicsFixtures.Box(new Vector3(-0.2f, 0.5f, 0f), size: 0.2f);
        var onBox = box.Node.AddComponent<EventRecorder>();

        host.Step(100);

        // The whole log is compared, so a bounce that left and re-entered the shelf would fail
        // too.
        Assert.Equal(["enter shelf layer 0"], onBox.log);
        Assert.InRange(box.Node.Position.Y, 0.07f, 0.11f);
    }

    /// <summary>Builds the support and returns the height of its top under the origin.</summary>
    private static float Support(string kind)
    {
        switch (kind)
        {
            case "static floor":
                PhysicsFixtures.Floor();
                return 0f;
            case "kinematic floor":
                PhysicsFixtures.Floor().AddComponent<Rigidbody>().isKinematic = true;
                return 0f;
            default:
                var (vertices, triangles) = PhysicsFixtures.BowlMesh(1f, 6, 16, faceInward: true);
                var bowl = new Node("bowl");
                bowl.AddComponent<MeshCollider>().SetMesh(vertices, triangles);
                // Both bowl kinds share this branch; only the kinematic one gets a body.
                if (kind == "kinematic mesh bowl")
                {
                    bowl.AddComponent<Rigidbody>().isKinematic = true;
                }

                return 0f;
        }
    }

    private sealed class Mover : Behaviour
    {
        public Vector3 velocity;

        protected internal override void FixedUpdate() => Node.Position += velocity * Timing.Time.fixedDeltaTime;
    }
}
