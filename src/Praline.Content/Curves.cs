using Praline.Engine.Curves;

namespace Praline.Content;

/// <summary>Keyframed curves written as (time, value) pairs.</summary>
public static class Curves
{
    /// <summary>A curve through the keys with smooth tangents (a gentle spline).</summary>
    public static Curve Smooth(params (float Time, float Value)[] keys)
    {
        var c = Flat(keys);
        for (var i = 0; i < c.Length; i++)
        {
            c.SmoothTangents(i, 0f);
        }

        return c;
    }

    /// <summary>A curve through the keys, each key flat (eases in and out of every key).</summary>
    public static Curve Flat(params (float Time, float Value)[] keys) =>
        new([.. keys.Select(k => new Keyframe(k.Time, k.Value))]);

    /// <summary>A straight line between the keys.</summary>
    public static Curve Linear(params (float Time, float Value)[] keys)
    {
        var frames = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var inT = i > 0 ? (keys[i].Value - keys[i - 1].Value) / (keys[i].Time - keys[i - 1].Time) : 0f;
            var outT = i < keys.Length - 1 ? (keys[i + 1].Value - keys[i].Value) / (keys[i + 1].Time - keys[i].Time) : inT;
            if (i == 0)
            {
                inT = outT;
            }

            frames[i] = new Keyframe(keys[i].Time, keys[i].Value, inT, outT);
        }

        return new Curve(frames);
    }
}
