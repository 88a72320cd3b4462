/*
 * Keeps one system's live particles packed in the first count slots of pool, ages and moves them,
 * and emits new ones over a repeating or single cycle. EnsureStorage has to run before the steps,
 * because it sizes pool and burstsFired and seeds random. StepEmission cuts a time step at cycle
 * ends and hands each slice to EmitBetween, which turns rate and bursts into a count for Emit.
 * EmitOne fills one slot, drawing its random values from Next01.
 */
using System.Numerics;
using Praline.Engine.Mathematics;
using Praline.Engine.Loop;

namespace Praline.Engine.Particles;

public sealed partial class ParticleSystem
{
    private void EnsureStorage()
    {
        var cap = Math.Max(0, maxParticles);
        if (pool.Length != cap)
        {
            var next = new Particle[cap];
            // Shrinking keeps the lowest slots and drops the live particles beyond the new
            // capacity.
            count = Math.Min(count, cap);
            Array.Copy(pool, next, count);
            pool = next;
        }

        if (burstsFired.Length != bursts.Length)
        {
            burstsFired = new int[bursts.Length];
        }

        // Zero means not yet seeded. Setting the lowest bit keeps the state nonzero, since
        // xorshift would return zero forever from zero; seeds 2 and 3 therefore give the same
        // sequence.
        if (random == 0)
        {
            var seed = randomSeed != 0 ? randomSeed : Interlocked.Increment(ref EngineContext.Current.nextParticleSeed) * 0x9E3779B9u;
            random = (uint)seed | 1u;
        }
    }

    private void StepParticles(float dt)
    {
        // Gravity acts in the world; a local system feels it through the inverse of its node's rotation and scale.
        var g = new Vector3(0f, -StandardGravity * gravityModifier, 0f);
        if (simulationSpace == SimulationSpace.Local && gravityModifier != 0f)
        {
            g = Vector3.TransformNormal(g, Node.WorldToLocal);
        }

        // Clamped so strong drag stops a particle instead of reversing it: drag 5 at 0.02 s keeps
        // 0.9 of the velocity, drag 60 keeps none.
        var keep = MathF.Max(0f, 1f - (drag * dt));
        var i = 0;
        while (i < count)
        {
            ref var p = ref pool[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // The last live particle fills the gap, so order is not kept; i stays put so that
                // the moved one is stepped too.
                pool[i] = pool[--count];
                continue;
            }

            p.velocity = (p.velocity + (g * dt)) * keep;
            p.position += p.velocity * dt;
            i++;
        }
    }

    private void StepEmission(float dt)
    {
        // The minimum length makes each pass of a looping system use up time, so the loop ends.
        var cycle = MathF.Max(duration, 1e-3f);
        var start = cycleTime;
        var end = cycleTime + dt;
        while (true)
        {
            // With a looping 1 s cycle at 0.9 and dt 0.3, this emits 0.9 to 1, then 0 to 0.2, and
            // leaves cycleTime at 0.2.
            var sliceEnd = MathF.Min(end, cycle);
            EmitBetween(start, sliceEnd);
            if (end < cycle)
            {
                cycleTime = end;
                return;
            }

            if (!looping)
            {
                cycleTime = cycle;
                emitting = false;
                return;
            }

            // A new cycle: bursts fire again.
            Array.Clear(burstsFired);
            end -= cycle;
            start = 0f;
        }
    }

    // Emits what falls in [from, to) of the cycle: the rate's share and every burst due by then.
    private void EmitBetween(float from, float to)
    {
        if (to <= from)
        {
            return;
        }

        emitDebt += MathF.Max(0f, rateOverTime) * (to - from);

        // A small tolerance so that 50 steps of 0.02 s at 10 per second give 10, not 9.
        var n = (int)MathF.Floor(emitDebt + 1e-4f);
        // The fraction carries over to later steps; the clamp absorbs the tolerance when n
        // slightly exceeds the debt.
        emitDebt = MathF.Max(0f, emitDebt - n);
        for (var b = 0; b < bursts.Length; b++)
        {
            var burst = bursts[b];
            var cycles = Math.Max(1, burst.cycles);
            while (burstsFired[b] < cycles)
            {
                // Time 0.5 with interval 0.1 falls due at 0.5, 0.6, 0.7. Only the upper bound is
                // tested, so burstsFired is what prevents repeats.
                var due = burst.time + (burstsFired[b] * MathF.Max(burst.interval, 1e-3f));
                if (due >= to)
                {
                    break;
                }

                burstsFired[b]++;
                var lo = Math.Min(burst.minCount, burst.maxCount);
                var hi = Math.Max(burst.minCount, burst.maxCount);
                // Both ends are included: 2 and 4 add 0, 1 or 2 to lo.
                n += lo + (int)(Next01() * (hi - lo + 1 - 1e-6f));
            }
        }

        Emit(n);
    }

    /// <summary>
    /// Needs a free slot, as count is not checked against pool.Length here.
    /// </summary>
    private void EmitOne(bool toWorld, Matrix4x4 m, float sizeScale)
    {
        Vector3 pos, dir;
        switch (shape)
        {
            case ParticleShape.Point:
                pos = Vector3.Zero;
                dir = Vector3.UnitY;
                break;
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                var u = InsideUnitSphere();
                if (shape == ParticleShape.Hemisphere)
                {
                    u.Y = MathF.Abs(u.Y);
                }

                pos = u * shapeRadius;
                dir = u.LengthSquared() > 1e-8f ? Vector3.Normalize(u) : Vector3.UnitY;
                break;
            }

            default:
            {
                // The square root spreads points evenly over the disc's area. The same rho sets
                // the tilt, so halfway out a 30 degree cone leans 15.
                var rho = MathF.Sqrt(Next01());
                var phi = Next01() * MathF.Tau;
                var (s, c) = MathF.SinCos(phi);
                pos = new Vector3(c * rho * shapeRadius, 0f, s * rho * shapeRadius);
                var theta = shapeAngle * Mathx.Deg2Rad * rho;
                var (st, ct) = MathF.SinCos(theta);
                dir = new Vector3(st * c, ct, st * s);
                break;
            }
        }

        var speed = startSpeed.Lerp(Next01());
        if (toWorld)
        {
            // The node turns the shape and scales where it sits; speeds stay as set.
            pos = Vector3.Transform(pos, m);
            var d = Vector3.TransformNormal(dir, m);
            dir = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : dir;
        }

        var vel = dir * speed;

        pool[count++] = new Particle
        {
            position = pos,
            velocity = vel,
            age = 0f,
            lifetime = MathF.Max(1e-3f, startLifetime.Lerp(Next01())),
            startSize = startSize.Lerp(Next01()) * sizeScale,
            startColor = startColor.Lerp(Next01()),
        };
    }

    private Vector3 InsideUnitSphere()
    {
        // Draws from the enclosing cube until a point lands in the ball, which keeps the density
        // even; about half the tries succeed.
        while (true)
        {
            var v = new Vector3((Next01() * 2f) - 1f, (Next01() * 2f) - 1f, (Next01() * 2f) - 1f);
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }

    // xorshift32: cheap, allocation-free, and private to the system.
    private float Next01()
    {
        var x = random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        random = x;
        // The upper 24 bits fit a float exactly, so the result reaches 0 but never 1.
        return (x >> 8) * (1f / 16777216f);
    }
}
