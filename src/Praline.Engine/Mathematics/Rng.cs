using System.Numerics;
using Praline.Engine.Loop;

namespace Praline.Engine.Mathematics;

/// <summary>
/// The random generator of the current run (<see cref="EngineContext"/>). Unseeded (different every run) unless a test or
/// <c>--seed</c> seeds it. Main thread only, except that a scene's builder draws from a stream of its
/// own (see <see cref="NextBuildSeed"/>), so a build never shares a generator with the main thread.
/// </summary>
public static class Rng
{
    // While a scene's builder runs, the thread draws from the build's own stream.
    [ThreadStatic]
    private static Random? buildStream;

    /// <summary>Restarts the sequence from <paramref name="seed"/>, making runs repeatable.</summary>
    public static void Seed(int seed)
    {
        var c = EngineContext.Current;
        c.Random = new Random(seed);
        c.Seed = seed;
        c.BuildStreams = 0;
    }

    /// <summary>Returns to an unseeded sequence.</summary>
    public static void Unseed()
    {
        var c = EngineContext.Current;
        c.Random = new Random();
        c.Seed = null;
    }

    private static Random Generator => buildStream ?? EngineContext.Current.Random;

    /// <summary>
    /// The seed of the next scene build's own stream: derived from the run's seed and the number of
    /// builds started before (so a seeded run's builds draw the same numbers whatever thread they
    /// run on and whatever the main thread draws meanwhile), or random when the run is unseeded.
    /// </summary>
    internal static int NextBuildSeed()
    {
        var c = EngineContext.Current;
        var n = Interlocked.Increment(ref c.BuildStreams);
        return c.Seed is { } seed ? Mix(seed, n) : Random.Shared.Next();
    }

    // A fixed mix of the run's seed and the build's number (SplitMix64's finaliser). Not HashCode,
    // whose seed differs in every process: two runs of one seed would then build different scenes.
    private static int Mix(int seed, int n)
    {
        var z = (((ulong)(uint)seed << 32) | (uint)n) + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(uint)(z ^ (z >> 32));
    }

    /// <summary>Makes this thread draw from a stream of <paramref name="seed"/> until the scope is disposed (a scene build).</summary>
    internal static BuildStreamScope UseBuildStream(int seed)
    {
        var previous = buildStream;
        buildStream = new Random(seed);
        return new BuildStreamScope(previous);
    }

    /// <summary>
    /// Makes this thread draw from a stream of its own for <paramref name="key"/> until the scope is
    /// disposed: in a seeded run the stream is derived from the seed and the key alone, so what is
    /// made inside draws the same numbers whenever, and on whatever thread, it is made, and whatever
    /// the main thread draws meanwhile; unseeded it is random. For content made at a moment of its
    /// own choosing (ahead of need, on a worker).
    /// </summary>
    public static BuildStreamScope UseStreamOf(int key)
    {
        var seed = EngineContext.Current.Seed is { } s ? Mix(s, KeyedStreams | key) : Random.Shared.Next();
        return UseBuildStream(seed);
    }

    // Keyed streams mix their key with the top bit set: apart from the builds' streams, numbered from 1.
    private const int KeyedStreams = int.MinValue;

    /// <summary>Brings back the stream the thread drew from before.</summary>
    public readonly struct BuildStreamScope : IDisposable
    {
        private readonly Random? previous;

        internal BuildStreamScope(Random? previous) => this.previous = previous;

        /// <inheritdoc />
        public void Dispose() => buildStream = previous;
    }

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
