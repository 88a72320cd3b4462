/*
 * Checks how a `SorvelInteractor` obtains the velocities a liquid surface uses. A body without a
 * dynamic rigidbody is measured by its pose change since the previous `UpdateVelocities` call, so
 * each call uses up the motion it reports; a dynamic one hands over its rigidbody's values. The
 * tests move the node by a known distance, measure once, and compare with distance divided by
 * `Dt`.
 */
using System.Numerics;
using Praline.Engine.Diagnostics;
using Praline.Engine.Loop;
using Praline.Engine.Physics;
using Praline.Game.Tests.Surface.Support;
using Sorvel;
using EngineNode = Praline.Engine.Core.Node;

namespace Praline.Game.Tests.Surface.Behavior;

public class SorvelInteractorTests
{
    /// <summary>
    /// At 0.02 s a step, a move of 0.1 units reads as 5 units per second.
    /// </summary>
    private const float Dt = 0.02f;

    [Theory]
    [InlineData(false, 0.7f, 5f)]
    [InlineData(true, 0f, 5f)]
    [InlineData(true, 1f, 0f)]
    [InlineData(true, 0.75f, 1.25f)]
    [InlineData(true, -2f, 5f)]
    public void UpdateVelocities_SpeedDampening_BlendsFromThePreviousVelocity(bool dampen, float value, float expectedX)
    {
        using var host = new HeadlessHost(frameTime: Dt).Expect("Sorvel - ");
        var interactor = SurfaceFixture.Body(new Vector3(0f, 5f, 0f));
        // The raw speed is 5 and the previous one 0, so the result is 5 × (1 − value): 0.75 leaves
        // 1.25 and 1 leaves 0. A value of -2 acts as 0, and with dampening off the value is
        // ignored.
        interactor.speedDampening = dampen;
        interactor.speedDampValue = value;
        host.Step();

        interactor.Node.Position += new Vector3(0.1f, 0f, 0f);
        interactor.UpdateVelocities();

        Assert.Equal(expectedX, interactor.LinearVelocity.X, 1e-4f);
    }

    [Fact]
    public void UpdateVelocities_WithoutDynamicBody_MeasuresThePoseChangeSinceTheLastCall()
    {
        using var host = new HeadlessHost(frameTime: Dt).Expect("Sorvel - ");
        var interactor = SurfaceFixture.Body(new Vector3(0f, 5f, 0f));
        host.Step();
        // Takes the resting pose as the baseline, so the next call measures only the move made
        // below.
        interactor.UpdateVelocities();

        var angle = 0.01f;
        interactor.Node.Position += new Vector3(0f, -0.04f, 0.02f);
        interactor.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle) * interactor.Node.Rotation;
        interactor.UpdateVelocities();

        // -0.04 and 0.02 units over 0.02 s give -2 and 1 units per second.
        Assert.True(Vector3.Distance(new Vector3(0f, -2f, 1f), interactor.LinearVelocity) < 1e-3f);
        // The expected rate is twice the sine of half the angle over the step: 100 × sin(0.005),
        // about 0.5 radians per second. For turns this small it is practically angle / Dt.
        Assert.True(Vector3.Distance(new Vector3(0f, 2f / Dt * MathF.Sin(angle / 2f), 0f), interactor.AngularVelocity) < 1e-3f);
        Assert.False(interactor.UsesRigidBody);
        Assert.Equal(interactor.Node.Position, interactor.CenterOfMass);

        // A second call in the same step sees no motion.
        interactor.UpdateVelocities();
        Assert.Equal(Vector3.Zero, interactor.LinearVelocity);
    }

    [Fact]
    public void UpdateVelocities_DynamicBody_ReadsTheBodysVelocities()
    {
        using var host = new HeadlessHost(frameTime: Dt).Expect("Sorvel - ");
        var node = new EngineNode("Ball") { Position = new Vector3(0f, 5f, 0f) };
        var rb = node.AddComponent<Rigidbody>();
        rb.useGravity = false;
        node.AddComponent<SphereCollider>();
        var interactor = node.AddComponent<SorvelInteractor>();
        host.Step();

        // Set after the step, with no physics in between, so the values can be compared exactly.
        rb.velocity = new Vector3(1f, 2f, 3f);
        rb.angularVelocity = new Vector3(0f, 0.5f, 0f);
        interactor.UpdateVelocities();

        Assert.True(interactor.UsesRigidBody);
        Assert.Equal(new Vector3(1f, 2f, 3f), interactor.LinearVelocity);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), interactor.AngularVelocity);
        Assert.Equal(rb.worldCenterOfMass, interactor.CenterOfMass);
    }

    [Fact]
    public void Awake_NonConvexMeshCollider_IsDisabledWithAnErrorLine()
    {
        using var host = new HeadlessHost(frameTime: Dt).Expect("Sorvel - ");
        var node = new EngineNode("Spoon");
        // Left at its default, which is not convex; the second collider shows that only the
        // offending one is disabled, not the whole set.
        var concave = node.AddComponent<MeshCollider>();
        var convex = node.AddComponent<MeshCollider>();
        convex.convex = true;

        // The check runs while the component is being added; no step follows.
        node.AddComponent<SorvelInteractor>();

        Assert.False(concave.Enabled);
        Assert.True(convex.Enabled);
        Assert.Equal(
            ["Sorvel - (Spoon) has a mesh collider that is not convex. Mesh colliders are slow in contact, but it will slow down any Sorvel surface it touches even more. Disabled!"],
            host.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ShowVelocities_MeasuresInItsOwnStep_SoASurfaceThenSeesOnlyTheRest()
    {
        using var host = new HeadlessHost(frameTime: Dt).Expect("Sorvel - ");
        var interactor = SurfaceFixture.Body(new Vector3(0f, 5f, 0f));
        interactor.showVelocities = true;
        host.Step();

        interactor.Node.Position += new Vector3(0.02f, 0f, 0f);
        // With `showVelocities` on, this step itself measures the move: 0.02 units in 0.02 s is 1
        // unit per second. The baseline advances with it, so the explicit call below finds no
        // motion left.
        host.Step();

        Assert.Equal(1f, interactor.LinearVelocity.X, 1e-4f);
        interactor.UpdateVelocities();
        Assert.Equal(0f, interactor.LinearVelocity.X);
    }
}
