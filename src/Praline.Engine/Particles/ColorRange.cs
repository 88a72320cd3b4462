using Praline.Engine.Mathematics;

namespace Praline.Engine.Particles;

/// <summary>A colour drawn for each particle between two ends, channel by channel along one random fraction.</summary>
[Serializable]
public struct ColorRange
{
    /// <summary>One end.</summary>
    public Color min;

    /// <summary>The other end.</summary>
    public Color max;

    /// <summary>Creates a range.</summary>
    public ColorRange(Color min, Color max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>A constant colour.</summary>
    public static ColorRange Constant(Color c) => new(c, c);

    /// <summary>The colour at fraction <paramref name="t"/> (0..1) between the ends.</summary>
    public readonly Color Lerp(float t) => Color.Lerp(min, max, t);
}
