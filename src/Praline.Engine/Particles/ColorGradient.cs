using Praline.Engine.Mathematics;

namespace Praline.Engine.Particles;

/// <summary>Colours at times 0..1, blended linearly between keys and held beyond the ends.</summary>
[Serializable]
public sealed class ColorGradient
{
    /// <summary>The keys, sorted by time.</summary>
    public GradientKey[] keys = [];

    /// <summary>A gradient through the given keys (sorted here).</summary>
    public static ColorGradient Of(params GradientKey[] keys)
    {
        var sorted = (GradientKey[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.time.CompareTo(b.time));
        return new ColorGradient { keys = sorted };
    }

    /// <summary>A blend from <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static ColorGradient Between(Color start, Color end) => Of(new GradientKey(0f, start), new GradientKey(1f, end));

    /// <summary>The colour at <paramref name="t"/>; white when there are no keys.</summary>
    public Color Evaluate(float t)
    {
        if (keys.Length == 0)
        {
            return Color.White;
        }

        if (t <= keys[0].time)
        {
            return keys[0].color;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.time - a.time;
                return Color.Lerp(a.color, b.color, span > 0f ? (t - a.time) / span : 1f);
            }
        }

        return keys[^1].color;
    }
}
