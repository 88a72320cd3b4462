using System.Numerics;
using Praline.Engine.Loop;

namespace Praline.Engine.Mathematics;

/// <summary>
/// The random generator of the current run (<see cref="EngineContext"/>). Unseeded (different every run) unless a test or
/// <c>--seed</c> seeds it. Main thread only.
/// </summary>
public static class Rng
{
    /// <summary>Restarts the sequence from <paramref name="seed"/>, making runs repeatable.</summary>
    public static void Seed(int seed) => EngineContext.Current.Random = new Random(seed);

    /// <summary>Returns to an unseeded sequence.</summary>
    public static void Unseed() => EngineContext.Current.Random = new Random();

    private static Random Generator => EngineContext.Current.Random;

    /// <summary>A uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced values so that both ends can come out.
        var u = Generator.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + ((max - min) * u);
    }

    /// <summary>A uniform integer in [min, max): the top is excluded (and min is returned when max ≤ min).</summary>
    public static int Range(int min, int max) => max <= min ? min : Generator.Next(min, max);

    /// <summary>A uniform float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    /// <summary>A uniformly distributed random rotation.</summary>
    public static Quaternion Rotation
    {
        get
        {
            var random = Generator;

            // Shoemake's method: uniform on the unit 3-sphere.
            var u1 = (float)random.NextDouble();
            var u2 = (float)random.NextDouble() * MathF.Tau;
            var u3 = (float)random.NextDouble() * MathF.Tau;
            var a = MathF.Sqrt(1f - u1);
            var b = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
        }
    }

    /// <summary>A uniform point inside the unit sphere.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A uniform point inside the unit circle.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }
}
