namespace Praline.Engine.Curves;

/// <summary>Which sides of a <see cref="Keyframe"/> use their stored weight.</summary>
/// <remarks>
/// A side whose bit is off is evaluated as if its weight were 1/3, which makes the segment a plain
/// Hermite curve on that side.
/// </remarks>
[Flags]
public enum WeightedMode
{
    /// <summary>Neither weight counts.</summary>
    None = 0,
    /// <summary>The in weight (towards the previous key) counts.</summary>
    In = 1,
    /// <summary>The out weight (towards the next key) counts.</summary>
    Out = 2,
    /// <summary>Both weights count.</summary>
    Both = In | Out,
}
