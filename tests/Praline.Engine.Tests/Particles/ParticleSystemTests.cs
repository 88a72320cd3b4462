/*
 * Checks particle emission, playback state, motion, over-lifetime curves and allocation against
 * values worked out by hand. Each test configures a system through the System helper, advances
 * time in 0.02 s steps, then reads counts or draw states. The host does the stepping except in the
 * allocation test, which calls Simulate itself. xUnit creates a new instance for each test case,
 * so no host is shared between them.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Curves;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Particles;

namespace Praline.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost host = new(450, 800, 0.02f);

    public void Dispose() => host.Dispose();

    private static ParticleSystem System(Action<ParticleSystem> setup)
    {
        // Built inactive so the settings are in place before playOnAwake starts it.
        var node = new Node("fx");
        node.SetActive(false);
        var ps = node.AddComponent<ParticleSystem>();
        // Set before setup runs so that a test can replace it. Ten seconds outlasts the runs that
        // keep it, so their counts have no deaths to subtract.
        ps.startLifetime = FloatRange.Constant(10f);
        setup(ps);
        node.SetActive(true);
        return ps;
    }

    /// <summary>
    /// 33 per second over 100 frames (2 s) gives 66. One step is worth 0.66 of a particle, so the
    /// fraction has to carry over; rounding each step by itself would give 0 or 100.
    /// </summary>
    [Theory]
    [InlineData(10f, 50, 10)]
    [InlineData(10f, 25, 5)]
    [InlineData(33f, 100, 66)]
    [InlineData(0f, 50, 0)]
    public void RateOverTime_FixedSteps_EmitsRateTimesTime(float rate, int frames, int expected)
    {
        var ps = System(p =>
        {
            p.rateOverTime = rate;
            p.duration = 100f;
        });
        host.Step(frames);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void Bursts_FireOncePerCycleAndRepeatWhenLooping()
    {
        var ps = System(p =>
        {
            p.rateOverTime = 0f;
            p.duration = 1f;
            p.looping = true;
            // The second burst fires 3 at 0.5 s and 3 more at 0.6 s, so one pass of the 1 s
            // duration emits 5 + 3 + 3 = 11.
            p.bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3) { cycles = 2, interval = 0.1f }];
        });
        // The counts are read just after a burst is due: at 0.02, 0.52 and 0.72 s, then at 1.02
        // and 1.52 s.
        host.Step(1);
        Assert.Equal(5, ps.particleCount);
        host.Step(25);
        Assert.Equal(5 + 3, ps.particleCount);
        host.Step(10);
        Assert.Equal(5 + 3 + 3, ps.particleCount);

        // The second cycle starts at 1 s: the bursts fire again on its own clock.
        host.Step(15);
        Assert.Equal(11 + 5, ps.particleCount);
        host.Step(25);
        Assert.Equal(11 + 5 + 3, ps.particleCount);
    }

    /// <summary>
    /// Playing outlasts emission: the 0.1 s duration is over by 0.42 s, yet isPlaying holds while
    /// the 20 particles live. After 26 steps, 0.52 s, they are past their 0.5 s lifetime and it
    /// turns false.
    /// </summary>
    [Fact]
    public void Lifetime_ParticlesDieAndSystemStopsPlaying()
    {
        var ps = System(p =>
        {
            p.rateOverTime = 0f;
            p.looping = false;
            p.duration = 0.1f;
            p.startLifetime = FloatRange.Constant(0.5f);
            p.bursts = [new ParticleBurst(0f, 20)];
        });
        host.Step(1);
        Assert.Equal(20, ps.particleCount);
        Assert.True(ps.isPlaying);
        host.Step(20);
        Assert.True(ps.particleCount == 20 && ps.isPlaying, "still alive at 0.42 s");
        host.Step(5);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void MaxParticles_CapsTheCount()
    {
        var ps = System(p =>
        {
            p.maxParticles = 7;
            p.rateOverTime = 1000f;
        });
        // Ten steps at 1000 per second ask for 200 particles, so the cap decides the count.
        host.Step(10);
        Assert.Equal(7, ps.particleCount);
    }

    [Fact]
    public void StopAndPlay_ControlEmission()
    {
        var ps = System(p =>
        {
            p.playOnAwake = false;
            p.rateOverTime = 50f;
        });
        host.Step(10);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        // Play does not make up for the idle steps before it: 50 per second over the next 0.2 s
        // gives 10.
        ps.Play();
        host.Step(10);
        Assert.Equal(10, ps.particleCount);
        // A plain Stop ends emission but leaves the live particles, so isPlaying stays true. With
        // clear: true it turns false at once, without another step.
        ps.Stop();
        host.Step(10);
        Assert.Equal(10, ps.particleCount);
        Assert.True(ps.isPlaying && !ps.isEmitting);
        ps.Stop(clear: true);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Gravity_PullsDownInWorldEvenWhenNodeIsTurned()
    {
        var ps = System(p =>
        {
            p.rateOverTime = 0f;
            p.shape = ParticleShape.Point;
            p.startSpeed = FloatRange.Constant(0f);
            p.gravityModifier = 1f;
            // Gravity applied along the node's own axes would now move the particle along X, which
            // the check on X catches. The point shape and zero speed rule out other movement.
            p.Node.LocalRotation = Mathx.Euler(0, 0, 90);
        });
        ps.Emit(1);
        host.Step(50);
        ps.GetDrawState(0, out var pos, out _, out _);
        // Free fall over 50 steps, 1 s, covers half of g. Precision 0 compares whole numbers,
        // which leaves room for stepped motion to differ from the formula.
        Assert.Equal(-0.5f * ParticleSystem.StandardGravity, pos.Y, 0);
        Assert.Equal(0f, pos.X, 3);
    }

    [Fact]
    public void WorldSpace_EmittedParticlesStayWhenNodeMoves_LocalOnesFollow()
    {
        ParticleSystem Make(SimulationSpace space) => System(p =>
        {
            p.simulationSpace = space;
            p.rateOverTime = 0f;
            p.shape = ParticleShape.Point;
            p.startSpeed = FloatRange.Constant(0f);
        });

        var world = Make(SimulationSpace.World);
        var local = Make(SimulationSpace.Local);
        world.Emit(1);
        local.Emit(1);
        // Both particles were emitted at the origin before this move. GetDrawState reports world
        // positions, so only the local particle reads 5.
        world.Node.Position = new Vector3(5, 0, 0);
        local.Node.Position = new Vector3(5, 0, 0);
        host.Step();
        world.GetDrawState(0, out var wp, out _, out _);
        local.GetDrawState(0, out var lp, out _, out _);
        Assert.Equal(Vector3.Zero, wp);
        Assert.Equal(new Vector3(5, 0, 0), lp);
    }

    [Fact]
    public void OverLifetime_ScalesSizeAndColour()
    {
        var ps = System(p =>
        {
            p.rateOverTime = 0f;
            p.startLifetime = FloatRange.Constant(1f);
            p.startSize = FloatRange.Constant(2f);
            p.sizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0f);
            p.colorOverLifetime = ColorGradient.Between(Color.White, new Color(1, 1, 1, 0));
            p.Node.LocalScale = new Vector3(3, 3, 3);
        });
        ps.Emit(1);
        // 25 steps are half of the 1 s life: start size 2 times curve 0.5 times node scale 3 gives
        // 3, and alpha is halfway from 1 to 0.
        host.Step(25);
        ps.GetDrawState(0, out _, out var size, out var colour);
        Assert.Equal(3f, size, 2);
        Assert.Equal(0.5f, colour.a, 2);
    }

    [Fact]
    public void Simulate_SteadyState_AllocatesNothing()
    {
        var ps = System(p =>
        {
            p.rateOverTime = 100f;
            p.bursts = [new ParticleBurst(0.1f, 10)];
            p.sizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0f);
            p.startLifetime = FloatRange.Constant(0.5f);
        });
        ps.Simulate(0.02f);

        // A garbage-making step shows in every window; the runtime itself (a method's first tiered
        // recompile, a type loaded under a busy parallel run) has been seen to put a kilobyte on
        // this thread once, so the steady state is the best of three windows, not the first.
        var fewest = long.MaxValue;
        for (var window = 0; window < 3 && fewest > 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // 200 steps are 4 s, eight lifetimes, so a window covers particles dying as well as
            // being drawn.
            for (var i = 0; i < 200; i++)
            {
                ps.Simulate(0.02f);
                for (var k = 0; k < ps.particleCount; k++)
                {
                    ps.GetDrawState(k, out _, out _, out _);
                }
            }

            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
    }
}
