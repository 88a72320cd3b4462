namespace Praline.Engine.Particles;

/// <summary>A value drawn uniformly between two ends for each particle (equal ends: a constant).</summary>
[Serializable]
public struct FloatRange
{
    /// <summary>One end.</summary>
    public float min;

    /// <summary>The other end.</summary>
    public float max;

    /// <summary>Creates a range.</summary>
    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>A constant.</summary>
    public static FloatRange Constant(float value) => new(value, value);

    /// <summary>The value at fraction <paramref name="t"/> (0..1) between the ends.</summary>
    public readonly float Lerp(float t) => min + ((max - min) * t);
}
