/*
 * Checks how a Rigidbody moves under gravity, forces, impulses and spin, and how it and its node
 * keep in step when it is kinematic, carried or destroyed. Each test builds a small scene, steps
 * the host a known number of times at 0.02 s, so that 50 steps make one second, and compares the
 * result with the motion worked out by hand. Pusher and Mover do their work in FixedUpdate, for
 * tests that need a push or a movement on every fixed step.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;

namespace Praline.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Step_DynamicBody_FallsUnderGravity()
    {
        var body = PhysicsFixtures.Box(new Vector3(0f, 10f, 0f));

        host.Step(50);

        // One second of free fall: v = -g t, y = y0 - g t^2 / 2 (Jitter starts pulling a new body one step late).
        Assert.InRange(body.velocity.Y, -9.81f * 1.01f, -9.81f * 0.97f);
        Assert.InRange(body.Node.Position.Y, 10f - 4.905f - 0.05f, 10f - 4.905f + 0.11f);
        Assert.Equal(0f, body.Node.Position.X, 4);
    }

    [Fact]
    public void Step_BelowTheKillHeight_DynamicBodiesGoWithTheirNodes_KinematicAndRestingOnesStay()
    {
        PhysicsWorld.Of(HeadlessHost.Scene).KillHeight = -5f;
        PhysicsFixtures.Floor();
        // At x = 15 it misses the floor, which ends at x = 10. It is near y = -4 after 50 steps
        // and past -8 after 70, so the two checks fall on either side of the kill height.
        var falling = PhysicsFixtures.Box(new Vector3(15f, 1f, 0f), name: "falling");
        var child = new Node("child");
        child.SetParent(falling.Node, worldPositionStays: false);
        var resting = PhysicsFixtures.Box(new Vector3(0f, 0.5f, 0f), name: "resting");
        var parked = PhysicsFixtures.Box(new Vector3(-5f, -20f, 0f), name: "parked");
        parked.isKinematic = true;

        // Beside the floor: below -5 after a little over a second of free fall.
        host.Step(50);
        Assert.True(falling.Node.Alive());
        host.Step(20);

        Assert.False(falling.Node.Alive());
        Assert.False(child.Alive());
        Assert.True(resting.Node.Alive());
        Assert.True(parked.Node.Alive());
        // The resting and parked bodies; the floor has a collider only and doesn't count as a
        // body.
        Assert.Equal(2, PhysicsWorld.Of(HeadlessHost.Scene).BodyCount);
    }

    [Fact]
    public void Step_UseGravityOff_Floats()
    {
        var body = PhysicsFixtures.Box(new Vector3(0f, 3f, 0f));
        body.useGravity = false;

        host.Step(50);

        Assert.Equal(3f, body.Node.Position.Y, 4);
        Assert.Equal(Vector3.Zero, body.velocity);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void AddForce_Impulse_ChangesVelocityByImpulseOverMass(float mass)
    {
        var body = PhysicsFixtures.Box(new Vector3(0f, 3f, 0f));
        body.useGravity = false;
        body.mass = mass;
        host.Step();

        body.AddForce(new Vector3(3f, 0f, -1f), ForceMode.Impulse);

        // Read with no step after the impulse, so the change must be immediate: mass 2.5 gives 3 /
        // 2.5 = 1.2 along x.
        Assert.Equal(3f / mass, body.velocity.X, 4);
        Assert.Equal(-1f / mass, body.velocity.Z, 4);
        host.Step(10);
        Assert.InRange(body.Node.Position.X, 0.2f * 3f / mass * 0.95f, 0.2f * 3f / mass * 1.01f);
    }

    [Fact]
    public void AddForce_AddedEveryFixedUpdate_AcceleratesSteadily()
    {
        var body = PhysicsFixtures.Box(new Vector3(0f, 3f, 0f));
        body.useGravity = false;
        body.mass = 2f;
        var pusher = body.Node.AddComponent<Pusher>();
        pusher.force = new Vector3(2f, 0f, 0f);

        host.Step(50);

        // a = F / m = 1 m/s^2 for one second.
        Assert.InRange(body.velocity.X, 0.97f, 1.01f);
        // With no more force the speed must hold. A force left over from the last step would take
        // it to 1.5 in these 25 steps.
        pusher.Enabled = false;
        host.Step(25);
        Assert.InRange(body.velocity.X, 0.95f, 1.01f);
    }

    [Fact]
    public void AddTorque_Impulse_SpinsAboutTheAxis()
    {
        var body = PhysicsFixtures.Box(new Vector3(0f, 3f, 0f), size: 1f);
        body.useGravity = false;
        host.Step();

        body.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);

        // A unit cube of mass 1 has I = 1/6 about each axis.
        Assert.Equal(6f, body.angularVelocity.Y, 2);
        Assert.Equal(0f, body.angularVelocity.X, 4);
    }

    [Fact]
    public void IsKinematic_SwitchedBothWays_KeepsThePoseAndTheVelocitySetWhileKinematic()
    {
        var body = PhysicsFixtures.Box(new Vector3(0f, 10f, 0f));
        body.Node.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        host.Step(20);

        body.isKinematic = true;
        var held = body.Node.Position;
        host.Step(20);
        Assert.Equal(held, body.Node.Position);

        // Set while the body is kinematic, the velocity takes effect once it is dynamic again: one
        // step moves it 1 x 0.02 along x, and gravity takes about 0.2 off the upward speed.
        body.velocity = new Vector3(1f, 3f, 0f);
        body.isKinematic = false;
        Assert.Equal(held, body.Node.Position);
        host.Step();
        Assert.InRange(body.Node.Position.X - held.X, 0.018f, 0.021f);
        Assert.InRange(body.velocity.Y, 3f - 0.25f, 3f);
    }

    [Fact]
    public void Velocity_SetOnKinematicBodyThatStaysKinematic_TheBodyStaysWithItsNode()
    {
        var body = PhysicsFixtures.Box(new Vector3(0f, 0f, 5f), size: 1f);
        body.isKinematic = true;
        host.Step();

        // If this velocity moved the body, five steps would take it 1 m, and the ray would hit at
        // 5.5 instead of 4.5. The node and the ray are both checked, since the two could drift
        // apart.
        body.velocity = new Vector3(0f, 0f, 10f);
        host.Step(5);

        Assert.Equal(new Vector3(0f, 0f, 5f), body.Node.Position);
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.distance, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Step_MovingKinematicPlatformOrStaticCollider_CarriesTheBoxOnIt(bool withBody)
    {
        var platform = new Node("platform") { Position = new Vector3(0f, -0.5f, 0f) };
        platform.AddComponent<BoxCollider>().size = new Vector3(4f, 1f, 4f);
        // Without a Rigidbody the platform is a static collider moved only through its node, and
        // it must carry the box just the same.
        if (withBody)
        {
            platform.AddComponent<Rigidbody>().isKinematic = true;
        }

        var box = PhysicsFixtures.Box(new Vector3(0f, 0.1f, 0f), size: 0.2f);
        host.Step(100);
        // The box has to be asleep here, so that the platform's movement is what wakes it.
        Assert.True(box.IsSleeping());

        var mover = platform.AddComponent<Mover>();
        mover.velocity = new Vector3(0.5f, 0f, 0f);
        host.Step(100);

        // Two seconds at 0.5 m/s: the platform went 1 m, the box rode along.
        Assert.Equal(1f, platform.Position.X, 2);
        Assert.InRange(box.Node.Position.X, 0.9f, 1.02f);
        Assert.InRange(box.Node.Position.Y, 0.05f, 0.11f);
    }

    [Fact]
    public void Mass_AfterColliderOffCentre_CentreOfMassFollowsTheVolume()
    {
        var node = new Node("lopsided") { Position = new Vector3(0f, 5f, 0f) };
        var box = node.AddComponent<BoxCollider>();
        box.center = new Vector3(1f, 0f, 0f);
        var body = node.AddComponent<Rigidbody>();
        body.useGravity = false;

        Assert.Equal(new Vector3(1f, 0f, 0f), body.centerOfMass);
        Assert.Equal(new Vector3(1f, 5f, 0f), body.worldCenterOfMass);

        // Spinning about the centre of mass leaves the node's origin circling it.
        body.angularVelocity = new Vector3(0f, MathF.PI, 0f);
        host.Step(50);
        Assert.Equal(new Vector3(1f, 5f, 0f).X, body.worldCenterOfMass.X, 2);
        // Half a turn in one second about x = 1 takes the node's origin from x = 0 to x = 2.
        Assert.InRange(node.Position.X, 1.9f, 2.01f);
    }

    private sealed class Pusher : Behaviour
    {
        public Vector3 force;

        /// <summary>
        /// Needs a Rigidbody on the same node. The force is added anew on each fixed step and lasts
        /// only while this component is enabled.
        /// </summary>
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(force);
    }

    private sealed class Mover : Behaviour
    {
        public Vector3 velocity;

        /// <summary>
        /// Moves the node, not the body, so the physics has to pick the movement up from the
        /// transform.
        /// </summary>
        protected internal override void FixedUpdate() => Node.Position += velocity * Timing.Time.fixedDeltaTime;
    }
}
