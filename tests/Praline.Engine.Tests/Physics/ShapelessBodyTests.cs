using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;

namespace Praline.Engine.Tests.Physics;

/// <summary>
/// A kinematic body whose colliders are all off (a topping stuck on a turning treat) touches nothing:
/// the steps leave it asleep where it was, and it is back on its node, at its node's velocity, once
/// it collides again or turns dynamic. The step's choice of threads counts what a solve costs, which
/// such bodies are not.
/// </summary>
public sealed class ShapelessBodyTests : IDisposable
{
    // A quarter turn a second about the treat's centre; the rider sits 1 from it.
    private const float Spin = MathF.PI / 2f;

    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    private static PhysicsWorld World => PhysicsWorld.Of(HeadlessHost.Scene);

    [Fact]
    public void Step_KinematicBodyWithItsColliderOff_IsNotDrivenAndSleepsWhileItsNodeTurnsOn()
    {
        var (_, rider, _) = TurningTreatWithRider();
        host.Step();
        var parkedAt = (Vector3)rider.Jitter!.Position;
        var nodeAt = rider.Node.Position;

        host.Step(30);

        Assert.True(rider.IsSleeping());
        Assert.False(rider.Jitter!.IsActive);
        Assert.Equal(parkedAt, (Vector3)rider.Jitter.Position);
        Assert.Equal(Vector3.Zero, rider.velocity);
        Assert.Equal(Vector3.Zero, rider.angularVelocity);

        // The node went on round the treat without it: 0.6 s at a quarter turn a second.
        Assert.InRange(Vector3.Distance(nodeAt, rider.Node.Position), 0.8f, 1f);
    }

    [Fact]
    public void EnabledAgain_KinematicBodyOnATurningNode_IsWhereItsNodeIsAndMovesAtItsSpeed()
    {
        var (_, rider, held) = TurningTreatWithRider();
        host.Step(30);

        held.Enabled = true;

        // Found where its node is now, not where it was left: the ray down meets the box's top.
        var above = rider.Node.Position + new Vector3(0f, 5f, 0f);
        Assert.True(Engine.Physics.Physics.Raycast(above, -Vector3.UnitY, out var hit));
        Assert.Same(held, hit.collider);
        Assert.Equal(4.9f, hit.distance, 3);

        host.Step(3);
        Assert.False(rider.IsSleeping());

        // Driven again: along the circle at the treat's rate, spinning with it.
        var radial = Vector3.Normalize(rider.Node.Position with { Y = 0f });
        Assert.Equal(Spin, rider.velocity.Length(), 1);
        Assert.Equal(0f, Vector3.Dot(rider.velocity, radial), 1);
        Assert.Equal(Spin, rider.angularVelocity.Y, 2);
        Assert.True(Vector3.Distance(rider.Node.Position, rider.Jitter!.Position) < 0.05f);
    }

    [Fact]
    public void IsKinematicOff_ShapelessBodyLetGo_StartsFromItsNodeWithTheVelocityGivenIt()
    {
        var (treat, rider, held) = TurningTreatWithRider();
        host.Step(30);
        treat.GetComponent<Turner>()!.Enabled = false;
        host.Step();
        var start = rider.Node.Position;

        // A velocity given while it is parked reads back, and does not wake it.
        rider.velocity = new Vector3(0f, 1f, 0f);
        Assert.Equal(new Vector3(0f, 1f, 0f), rider.velocity);
        Assert.True(rider.IsSleeping());

        rider.isKinematic = false;
        host.Step(10);

        // Gravity is off: 0.2 s at 1 m/s straight up from where the node was let go.
        Assert.True(Vector3.Distance(start + new Vector3(0f, 0.2f, 0f), rider.Node.Position) < 0.005f);
        Assert.Equal(1f, rider.velocity.Y, 3);
        Assert.False(held.Enabled);
    }

    [Fact]
    public void Velocity_SetOnAParkedKinematicBody_LastsUntilTheNextStepAndWakesNothing()
    {
        var (_, rider, _) = TurningTreatWithRider();
        host.Step(5);
        var parkedAt = (Vector3)rider.Jitter!.Position;

        rider.velocity = new Vector3(3f, 0f, 0f);
        rider.angularVelocity = new Vector3(0f, 2f, 0f);
        rider.WakeUp();
        host.Step();

        Assert.Equal(Vector3.Zero, rider.velocity);
        Assert.Equal(Vector3.Zero, rider.angularVelocity);
        Assert.True(rider.IsSleeping());
        host.Step(5);
        Assert.Equal(parkedAt, (Vector3)rider.Jitter!.Position);
    }

    [Fact]
    public void Step_ManyShapelessRiders_CountForNothingInTheChoiceOfThreads()
    {
        var (treat, _, _) = TurningTreatWithRider();
        for (var i = 0; i < 300; i++)
        {
            var node = new Node($"rider {i}");
            node.SetParent(treat, worldPositionStays: false);
            node.LocalPosition = new Vector3(MathF.Cos(i), 0.01f * i, MathF.Sin(i));
            node.AddComponent<BoxCollider>().Enabled = false;
            node.AddComponent<Rigidbody>().isKinematic = true;
        }

        host.Step(3);

        // The treat's one sphere and the old rider's box off: one moving shape, no contacts.
        Assert.Equal(1, World.LastSolveLoad);
        Assert.False(World.LastStepMultiThreaded);
    }

    [Theory]
    [InlineData("resting boxes", 0)]
    [InlineData("falling boxes", 30)]
    [InlineData("moving mesh", 480)]
    public void Step_SolveLoad_CountsMovingShapesAndTheirContacts(string scene, int atLeast)
    {
        PhysicsFixtures.Floor();
        switch (scene)
        {
            case "moving mesh":
                var (vertices, triangles) = PhysicsFixtures.BowlMesh(1f, 8, 32, faceInward: true);
                var bowl = new Node("bowl") { Position = new Vector3(0f, 3f, 0f) };
                bowl.AddComponent<MeshCollider>().SetMesh(vertices, triangles);
                bowl.AddComponent<Rigidbody>().isKinematic = true;
                bowl.AddComponent<Turner>();
                break;
            default:
                for (var i = 0; i < 30; i++)
                {
                    PhysicsFixtures.Box(new Vector3((i % 6) - 2.5f, 0.1f + (i / 6 * 0.25f), 0f), size: 0.2f);
                }

                break;
        }

        host.Step(scene == "resting boxes" ? 200 : 5);

        // Falling boxes: 30 moving boxes, each touching the floor or the one under it; asleep, none.
        Assert.InRange(World.LastSolveLoad, atLeast, atLeast == 0 ? 0 : 4 * atLeast);
        Assert.Equal(World.LastSolveLoad >= World.MultiThreadThreshold, World.LastStepMultiThreaded);
    }

    /// <summary>A kinematic treat turning about y at height 2, and a kinematic rider on it whose collider has just been switched off.</summary>
    private (Node Treat, Rigidbody Rider, BoxCollider Held) TurningTreatWithRider()
    {
        var treat = new Node("treat") { Position = new Vector3(0f, 2f, 0f) };
        treat.AddComponent<SphereCollider>().radius = 0.5f;
        treat.AddComponent<Rigidbody>().isKinematic = true;
        treat.AddComponent<Turner>();

        var rider = new Node("rider");
        rider.SetParent(treat, worldPositionStays: false);
        rider.LocalPosition = new Vector3(1f, 0f, 0f);
        var held = rider.AddComponent<BoxCollider>();
        held.size = new Vector3(0.2f);
        var body = rider.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        host.Step(5);

        held.Enabled = false;
        return (treat, body, held);
    }

    private sealed class Turner : Behaviour
    {
        protected internal override void FixedUpdate() =>
            Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Spin * Timing.Time.fixedDeltaTime) * Node.LocalRotation;
    }
}
