namespace Praline.Game.Sound;

/// <summary>White noise and random draws from a seed (xorshift32): the same seed gives the same sounds on every machine.</summary>
internal struct SynthNoise
{
    private uint state;

    public SynthNoise(int seed)
    {
        // Spread nearby seeds apart and keep the state away from zero, where xorshift sticks.
        state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (state == 0)
        {
            state = 1;
        }

        for (var i = 0; i < 4; i++)
        {
            Next();
        }
    }

    /// <summary>A sample of white noise in -1..1.</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>A seed for another generator, drawn from this one.</summary>
    public int NextSeed()
    {
        Next();
        return (int)state;
    }

    /// <summary>A uniform draw in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + ((Next() + 1f) * 0.5f * (max - min));
}
