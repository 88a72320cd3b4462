namespace Praline.Engine.Curves;

/// <summary>One key of a <see cref="Curve"/>: a value at a time, with the slopes and weights around it.</summary>
/// <remarks>
/// The fields are public and lower camel, like the curve data the content is written in. Tangents
/// are slopes in value units per time unit; an infinite tangent makes the segment a step. Weights
/// are fractions of the segment's duration and only count on the sides named by
/// <see cref="weightedMode"/>.
/// </remarks>
public struct Keyframe : IEquatable<Keyframe>
{
    /// <summary>Time of the key.</summary>
    public float time;

    /// <summary>Value of the curve at <see cref="time"/>.</summary>
    public float value;

    /// <summary>Slope arriving at the key from the previous one.</summary>
    public float inTangent;

    /// <summary>Slope leaving the key towards the next one.</summary>
    public float outTangent;

    /// <summary>Weight of the in tangent, as a fraction of the previous segment's duration.</summary>
    public float inWeight;

    /// <summary>Weight of the out tangent, as a fraction of the next segment's duration.</summary>
    public float outWeight;

    /// <summary>Which of the two weights count.</summary>
    public WeightedMode weightedMode;

    /// <summary>A key with flat tangents and no weighting.</summary>
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    /// <summary>A key with the given tangents and no weighting (weights stored as 0).</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    /// <summary>A key with the given tangents and weights; both weights count.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent, float inWeight, float outWeight)
        : this(time, value, inTangent, outTangent)
    {
        this.inWeight = inWeight;
        this.outWeight = outWeight;
        weightedMode = WeightedMode.Both;
    }

    /// <summary>True when every field is equal (as floats, except that NaN equals NaN).</summary>
    public readonly bool Equals(Keyframe other) =>
        time.Equals(other.time) && value.Equals(other.value)
        && inTangent.Equals(other.inTangent) && outTangent.Equals(other.outTangent)
        && inWeight.Equals(other.inWeight) && outWeight.Equals(other.outWeight)
        && weightedMode == other.weightedMode;

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is Keyframe other && Equals(other);

    /// <inheritdoc />
    public override readonly int GetHashCode() =>
        HashCode.Combine(time, value, inTangent, outTangent, inWeight, outWeight, weightedMode);

    /// <summary>Field-wise equality.</summary>
    public static bool operator ==(Keyframe left, Keyframe right) => left.Equals(right);

    /// <summary>Field-wise inequality.</summary>
    public static bool operator !=(Keyframe left, Keyframe right) => !left.Equals(right);

    /// <inheritdoc />
    public override readonly string ToString() =>
        $"({time}, {value}, in {inTangent}, out {outTangent}, w {inWeight}/{outWeight} {weightedMode})";
}
