using Praline.Engine.Mathematics;

namespace Praline.Engine.Particles;

/// <summary>A colour at a time of a <see cref="ColorGradient"/>.</summary>
[Serializable]
public struct GradientKey
{
    /// <summary>Time, 0..1.</summary>
    public float time;

    /// <summary>Colour (with alpha).</summary>
    public Color color;

    /// <summary>Creates a key.</summary>
    public GradientKey(float time, Color color)
    {
        this.time = time;
        this.color = color;
    }
}
