/*
 * Checks how bodies push a `SorvelSurface` and how the liquid then spreads, settles and sleeps.
 * Physics steps list the interactors that touch the surface, `UpdateCollidingObjectsInteraction`
 * turns their motion relative to it into height changes, and the grid carries these outward. Some
 * tests run all of this with `host.Step`; others call the detection or interaction methods
 * directly, to isolate a single push. The last ones cover `FixCollisions`, which pins samples
 * where colliders on a layer overlap.
 */
using System.Numerics;
using Praline.Engine.Diagnostics;
using Praline.Engine.Loop;
using Praline.Engine.Physics;
using Praline.Game.Tests.Surface.Support;
using Sorvel;
using EngineNode = Praline.Engine.Core.Node;

namespace Praline.Game.Tests.Surface.Behavior;

public class SorvelSurfaceInteractionTests
{
    private const float Dt = 0.02f;

    [Fact]
    public void BodyCrossing_WakesSpreadsRingsDecaysAndSleepsWithItsLastShape()
    {
        using var host = new HeadlessHost(frameTime: Dt);
        // Logging must be on, since the test reads the detection messages to see the body enter
        // and leave.
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor(), configure: s => s.showLogMessages = true);
        // The sphere's lowest point starts at 0.3, above the resting surface. Forty moves of 0.05
        // bring its centre to -1.2, so it passes completely through.
        var body = SurfaceFixture.Body(new Vector3(5f, 0.8f, 5f), radius: 0.5f);
        host.Step();
        Assert.False(surface.IsAwake);

        // Down through the slab at 2.5 units per second.
        var firstPush = -1;
        for (var step = 0; step < 40; step++)
        {
            body.Node.Position += new Vector3(0f, -0.05f, 0f);
            host.Step();
            // Examined only in the first step that wakes the surface, while the body is still
            // inside the liquid.
            if (firstPush < 0 && surface.IsAwake)
            {
                firstPush = step;

                // The grid updates of the pushing step have already carried the dent past the body.
                Assert.True(surface.GetHeight(24, 24) < 0f);
                Assert.True(MovedOutsideTheBody(surface, body.Node.GetComponent<Collider>()!));
            }
        }

        Assert.True(firstPush >= 0, "the body never pushed the liquid");
        Assert.Contains(host.Log.Messages(LogLevel.Info), l => l == "Sorvel - Interactor detected: Body . Interactors detected now : 1");
        Assert.Contains(host.Log.Messages(LogLevel.Info), l => l == "Sorvel - Stop detecting interactor : Body . Interactors detected now : 0");
        Assert.Empty(surface.InteractorsDetected);

        // Rings about the crossing point (between samples 24 and 25): mirror and diagonal symmetry.
        var h = SurfaceFixture.Heights(surface);
        for (var x = 0; x < 50; x++)
        {
            for (var z = 0; z < 50; z++)
            {
                // Sample 24 mirrors to 25, 0 to 49. Mirroring in x and swapping the axes together
                // imply the mirror in z, so it needs no check of its own.
                Assert.Equal(h[x, z], h[49 - x, z], 1e-5f);
                Assert.Equal(h[x, z], h[z, x], 1e-5f);
            }
        }

        var energy = surface.Grid.CineticEnergy;
        Assert.True(host.StepUntil(() => !surface.IsAwake, 2000), "the liquid never settled");
        // Sleep must come from energy falling to the threshold, and the energy must be lower than
        // when the body had just left.
        Assert.True(surface.Grid.CineticEnergy <= SorvelGrid.SleepThreshold && surface.Grid.CineticEnergy < energy);

        var last = SurfaceFixture.Heights(surface);
        var version = surface.GeneratedMesh!.Version;
        host.Step(20);
        Assert.Equal(last, SurfaceFixture.Heights(surface));
        // An unchanged version shows that the mesh is not rebuilt during sleep, not merely that
        // the heights agree.
        Assert.Equal(version, surface.GeneratedMesh.Version);
        // Sleep keeps the remaining ripples instead of flattening them; without this check, an
        // all-zero surface would pass the comparison above.
        Assert.Contains(last.Cast<float>(), v => v != 0f);
    }

    [Fact]
    public void BodyMovingDown_LowersEachOccupiedSampleByStepTimesSpeedTimesScale()
    {
        using var host = new HeadlessHost(frameTime: Dt);
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor(11, 11), configure: s => s.verticalPushScale = 0.5f);
        var body = SurfaceFixture.Body(new Vector3(5f, 0.4f, 5f), radius: 0.6f);
        host.Step();
        // The step has to list the body first, because the direct interaction call below works on
        // listed interactors.
        Assert.Single(surface.InteractorsDetected);

        // Sample (5, 5) rests at (5, 0, 5): inside the sphere; a speed of 2 units per second.
        surface.propagationSpeed = 0f;
        surface.damping = 0f;
        body.Node.Position += new Vector3(0f, -0.04f, 0f);
        surface.UpdateCollidingObjectsInteraction();

        // 0.02 s × 2 units per second × a scale of 0.5 lowers the sample by 0.02.
        Assert.Equal(-Dt * 2f * 0.5f, surface.GetHeight(5, 5), 1e-5f);
        // The samples are one unit apart, so (4, 4) lies about 1.4 units away sideways, outside
        // the radius of 0.6, and stays untouched.
        Assert.Equal(0f, surface.GetHeight(4, 4));
        Assert.True(surface.IsAwake);
    }

    [Fact]
    public void BodyMovingWithTheSurface_PushesNothing()
    {
        using var host = new HeadlessHost(frameTime: Dt);
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor(11, 11));
        var body = SurfaceFixture.Body(new Vector3(5f, 0f, 5f), radius: 1.5f);
        // As a child of the surface the body shares its motion, so their relative velocity is zero
        // although both move through the world.
        body.Node.SetParent(surface.Node);
        host.Step();
        Assert.Single(surface.InteractorsDetected);

        for (var i = 0; i < 10; i++)
        {
            surface.Node.Position += new Vector3(0.03f, -0.02f, 0.01f);
            host.Step();
        }

        // Still in contact after the moves, so the flat surface is not simply the result of the
        // body having been lost.
        Assert.Single(surface.InteractorsDetected);

        Assert.False(surface.IsAwake);
        Assert.All(SurfaceFixture.Heights(surface).Cast<float>(), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void BodyAtRest_WritesNothingAndTheSurfaceSleepsWhileItIsListed()
    {
        using var host = new HeadlessHost(frameTime: Dt);
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor(11, 11));
        var body = SurfaceFixture.Body(new Vector3(5f, 0f, 5f), radius: 1.5f);

        host.Step(10);

        // The body is listed and its radius of 1.5 covers several samples, so a push wrongly made
        // at rest would show in the heights.
        Assert.Single(surface.InteractorsDetected);
        Assert.False(surface.IsAwake);
        Assert.All(SurfaceFixture.Heights(surface).Cast<float>(), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void InteractorListedTwice_KinematicBodyPushesOnceDynamicBodyTwice()
    {
        using var host = new HeadlessHost(frameTime: Dt);
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor(11, 11));
        // Both start five units above the surface, so the step below lists neither of them.
        var kinematic = SurfaceFixture.Body(new Vector3(2f, 5f, 5f), radius: 0.4f, name: "Kinematic");
        var dynamic = SurfaceFixture.Body(new Vector3(8f, 5f, 5f), radius: 0.4f, name: "Dynamic");
        var rb = dynamic.Node.GetComponent<Rigidbody>()!;
        rb.isKinematic = false;
        // Called after the switch to dynamic, so the interactor takes its velocity from the
        // rigidbody and no longer from pose changes.
        dynamic.UpdateRigidBodyStatus();
        host.Step();

        // Onto the slab between physics steps, so only the entries made here are listed.
        kinematic.Node.Position = new Vector3(2f, 0f, 5f);
        dynamic.Node.Position = new Vector3(8f, 0f, 5f);

        var k = kinematic.Node.GetComponent<Collider>()!;
        var d = dynamic.Node.GetComponent<Collider>()!;
        surface.DetectCollisionStart(k);
        surface.DetectCollisionStart(k);
        surface.DetectCollisionStart(d);
        surface.DetectCollisionStart(d);
        // Repeated starts are not merged: each adds an entry of its own.
        Assert.Equal(4, surface.InteractorsDetected.Count);

        kinematic.Node.Position += new Vector3(0f, -0.02f, 0f);
        rb.velocity = new Vector3(0f, -1f, 0f);
        surface.UpdateCollidingObjectsInteraction();

        // The first entry measures the move of 0.02 and uses it up; the second sees no motion. One
        // push at 1 unit per second remains.
        Assert.Equal(-Dt * 1f, surface.GetHeight(2, 5), 1e-5f);
        // A rigidbody's velocity can be read any number of times, so both entries push and the
        // sample sinks by 0.04.
        Assert.Equal(-Dt * 2f, surface.GetHeight(8, 5), 1e-5f);

        // Each end removes one entry, the first listed.
        surface.DetectCollisionEnd(k);
        Assert.Equal(3, surface.InteractorsDetected.Count);
        surface.DetectCollisionEnd(k);
        // No entry for this collider is left, so the third end changes nothing: the count goes 4,
        // 3, 2, 2.
        surface.DetectCollisionEnd(k);
        Assert.Equal(2, surface.InteractorsDetected.Count);
    }

    [Fact]
    public void DetectCollisionStart_NodeWithoutInteractor_IsIgnored()
    {
        using var host = new HeadlessHost(frameTime: Dt);
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor(11, 11));
        var plain = new EngineNode("Plain").AddComponent<SphereCollider>();
        host.Step();

        // Start and end must both tolerate a collider whose node has no interactor.
        surface.DetectCollisionStart(plain);
        surface.DetectCollisionEnd(plain);

        Assert.Empty(surface.InteractorsDetected);
    }

    [Fact]
    public void DestroyedInteractor_IsDroppedFromTheListWithoutBeingTouched()
    {
        using var host = new HeadlessHost(frameTime: Dt);
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor(11, 11));
        var body = SurfaceFixture.Body(new Vector3(5f, 0f, 5f));
        host.Step();
        surface.DetectCollisionStart(body.Node.GetComponent<Collider>()!);

        // Destroyed at once and with no step afterwards, so the direct update below is what has to
        // drop the dead entry.
        Praline.Engine.Core.EngineObject.DestroyImmediate(body.Node);
        surface.UpdateCollidingObjectsInteraction();

        Assert.Empty(surface.InteractorsDetected);
    }

    [Fact]
    public void PropagationSpeed_ChangedDuringPlay_TakesEffectWithoutResettingTheLiquid()
    {
        using var host = new HeadlessHost(frameTime: Dt);
        var surface = SurfaceFixture.Surface(SurfaceFixture.Descriptor(21, 21), configure: s => s.damping = 0f);
        host.Step();
        surface.SetHeight_FullCheck(10, 10, 0.05f, false);
        // Advances the grid by hand, so that the raised sample starts to move its neighbours.
        surface.Grid.UpdateDataGrid(Dt, 6f, 0f, 0f);
        host.Step(3);
        // A neighbour of the raised sample: its height and velocity come from the wave, not from
        // the height that was set.
        var h = surface.GetHeight(10, 11);
        var v = surface.Grid.GetVelocity(10, 11);
        // With a velocity of zero, both checks at the end would pass without showing anything.
        Assert.NotEqual(0f, v);

        // Without a wave speed the velocities keep still and each update moves a height by δ v.
        surface.propagationSpeed = 0f;
        host.Step();

        Assert.Equal(v, surface.Grid.GetVelocity(10, 11));
        // One grid update in the step: the height grows by 0.02 times the velocity. Starting from
        // h shows that the liquid was not reset.
        Assert.Equal(h + (Dt * v), surface.GetHeight(10, 11), 1e-6f);
    }

    [Fact]
    public void FixCollisions_SurfaceOnTheLayer_FixesOnlyWhereAnotherColliderOverlaps()
    {
        using var host = new HeadlessHost(frameTime: Dt);
        var descriptor = SurfaceFixture.Descriptor(11, 11);
        var surface = SurfaceFixture.Surface(descriptor);
        surface.Node.Layer = 5;
        var wall = new EngineNode("Wall") { Layer = 5, Position = new Vector3(2f, 0f, 5f) };
        wall.AddComponent<BoxCollider>().size = new Vector3(0.8f, 1f, 10f);
        // Covers the column x = 8 but sits on layer 6, so that column must stay free when layer 5
        // is fixed.
        var elsewhere = new EngineNode("Elsewhere") { Layer = 6, Position = new Vector3(8f, 0f, 5f) };
        elsewhere.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 10f);
        host.Step();

        surface.FixCollisions(5);

        // The wall spans x 1.6..2.4; each sample's box reaches half a spacing to each side, so only
        // the column x = 2 meets it; the surface's own slab meets every box and does not count.
        for (var x = 0; x < 11; x++)
        {
            for (var z = 0; z < 11; z++)
            {
                Assert.True((x == 2) == descriptor.IsFixed(x, z), $"sample ({x}, {z})");
            }
        }
    }

    /// <summary>
    /// Looks for a displaced sample outside the collider at its current position and stops at the
    /// first one. The body pushes only samples it occupies, so such a sample shows that the wave
    /// has spread.
    /// </summary>
    private static bool MovedOutsideTheBody(SorvelSurface surface, Collider body)
    {
        for (var x = 0; x < surface.ResolutionX; x++)
        {
            for (var z = 0; z < surface.ResolutionZ; z++)
            {
                var p = surface.GetPositionFromSample(x, z, true, false, false);
                if (surface.GetHeight(x, z) != 0f && !SorvelUtils.IsPointInsideCollider(body, p))
                {
                    return true;
                }
            }
        }

        return false;
    }

    [Fact]
    public void FixCollisions_SurfaceOffTheLayer_OneColliderIsEnough()
    {
        using var host = new HeadlessHost(frameTime: Dt);
        var descriptor = SurfaceFixture.Descriptor(11, 11);
        var surface = SurfaceFixture.Surface(descriptor);
        // The post spans 4.9 to 5.1 in x and z. The neighbouring samples' boxes end at 4.5 and
        // begin at 5.5, so only sample (5, 5) meets it.
        var post = new EngineNode("Post") { Layer = 5, Position = new Vector3(5f, 0f, 5f) };
        post.AddComponent<BoxCollider>().size = new Vector3(0.2f, 1f, 0.2f);
        host.Step();

        surface.FixCollisions(5);

        Assert.True(descriptor.IsFixed(5, 5));
        // Here the surface's own collider is not on the queried layer, so a single overlap is
        // already a foreign one; the count shows that nothing else was fixed.
        Assert.Equal(1, descriptor.FixedGridRef!.Count(f => f));
    }
}
