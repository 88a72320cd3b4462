namespace Praline.Engine.Curves;

/// <summary>
/// A keyframed curve: keys sorted by time, Hermite or weighted Bezier segments between them, and
/// the first and last values held outside them.
/// </summary>
/// <remarks>
/// Members are PascalCase (<see cref="Keys"/>, <see cref="Length"/>, <see cref="Evaluate"/>);
/// the keys' fields stay lower camel like the content data. Main thread only, like the rest of the
/// scene. <see cref="Evaluate"/> allocates nothing, so components may sample curves every frame.
/// </remarks>
public sealed partial class Curve : Praline.Engine.Core.IDeepCloneable
{
    /// <summary>The weight a side uses when its mode bit is off; with it a weighted segment is Hermite.</summary>
    public const float DefaultWeight = 1f / 3f;

    // Slopes over shorter spans than this are treated as flat when smoothing, so keys that sit on
    // (almost) the same time do not turn into huge or undefined tangents.
    private const float SmoothTimeEpsilon = 1e-5f;

    private readonly List<Keyframe> keys = [];

    /// <summary>An empty curve; it evaluates to 0 everywhere.</summary>
    public Curve()
    {
    }

    /// <summary>A curve with these keys, filtered and sorted as by <see cref="Keys"/>.</summary>
    public Curve(params Keyframe[] keys) => Keys = keys;

    /// <summary>
    /// All keys. Reading returns a fresh copy (changing it does not change the curve). Writing replaces
    /// every key: keys whose time or value is not finite are dropped, the rest are sorted by time; keys
    /// with equal times are all kept.
    /// </summary>
    public Keyframe[] Keys
    {
        get => [.. keys];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            keys.Clear();
            foreach (var key in value)
            {
                if (float.IsFinite(key.time) && float.IsFinite(key.value))
                {
                    keys.Add(key);
                }
            }

            // A stable sort, so equal times keep the order they were given in.
            var sorted = keys.OrderBy(k => k.time).ToArray();
            keys.Clear();
            keys.AddRange(sorted);
        }
    }

    /// <summary>Number of keys.</summary>
    public int Length => keys.Count;

    /// <summary>The key at <paramref name="index"/>; a copy, so change keys with <see cref="MoveKey"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not in 0..<see cref="Length"/> − 1.</exception>
    public Keyframe this[int index]
    {
        get
        {
            CheckIndex(index);
            return keys[index];
        }
    }

    /// <summary>A straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>).</summary>
    /// <remarks>Equal times give a single key at the start.</remarks>
    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new Curve(new Keyframe(timeStart, valueStart));
        }

        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new Curve(
            new Keyframe(timeStart, valueStart, 0f, slope),
            new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A flat curve of <paramref name="value"/> between the two times.</summary>
    public static Curve Constant(float timeStart, float timeEnd, float value) =>
        Linear(timeStart, value, timeEnd, value);

    /// <summary>An S-shaped ease between two keys with flat tangents: vs + (ve − vs)(3s² − 2s³).</summary>
    /// <remarks>Equal times give a single key at the start.</remarks>
    public static Curve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new Curve(new Keyframe(timeStart, valueStart));
        }

        return new Curve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>
    /// Inserts <paramref name="key"/> in time order, leaving every other key as it is.
    /// </summary>
    /// <returns>The new key's index, or −1 (and nothing changed) when a key already has exactly that
    /// time or the key's time or value is not finite.</returns>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time) || !float.IsFinite(key.value))
        {
            return -1;
        }

        var index = LowerBound(key.time);
        if (index < keys.Count && keys[index].time == key.time)
        {
            return -1;
        }

        keys.Insert(index, key);
        return index;
    }

    /// <summary>
    /// Inserts a key at (<paramref name="time"/>, <paramref name="value"/>) and smooths it and its two
    /// neighbours (weight 0), which overwrites the neighbours' tangents.
    /// </summary>
    /// <returns>The new key's index, or −1 as for <see cref="AddKey(Keyframe)"/>.</returns>
    public int AddKey(float time, float value)
    {
        var key = new Keyframe(time, value) { inWeight = DefaultWeight, outWeight = DefaultWeight };
        var index = AddKey(key);
        if (index < 0)
        {
            return -1;
        }

        if (index > 0)
        {
            SmoothTangents(index - 1, 0f);
        }

        SmoothTangents(index, 0f);
        if (index + 1 < keys.Count)
        {
            SmoothTangents(index + 1, 0f);
        }

        return index;
    }

    /// <summary>Replaces the key at <paramref name="index"/> with <paramref name="key"/>, keeping time order.</summary>
    /// <remarks>
    /// When another key already sits at the new time (or the new time or value is not finite), the
    /// replacement keeps the old key's time instead, so a move never loses the key.
    /// </remarks>
    /// <returns>The index the key ended up at.</returns>
    /// <exception cref="ArgumentOutOfRangeException">The index is not in 0..<see cref="Length"/> − 1.</exception>
    public int MoveKey(int index, Keyframe key)
    {
        CheckIndex(index);
        var old = keys[index];
        keys.RemoveAt(index);
        var moved = AddKey(key);
        if (moved >= 0)
        {
            return moved;
        }

        key.time = old.time;
        if (!float.IsFinite(key.value))
        {
            key.value = old.value;
        }

        keys.Insert(index, key);
        return index;
    }

    /// <summary>Removes the key at <paramref name="index"/>; its neighbours keep their tangents.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not in 0..<see cref="Length"/> − 1.</exception>
    public void RemoveKey(int index)
    {
        CheckIndex(index);
        keys.RemoveAt(index);
    }

    /// <summary>
    /// Sets both tangents of key <paramref name="index"/> to one smooth slope through its neighbours.
    /// </summary>
    /// <param name="index">The key to smooth.</param>
    /// <param name="weight">Interior keys only: 0 averages the two neighbouring slopes, 1 takes the
    /// incoming slope, −1 the outgoing one.</param>
    /// <remarks>
    /// Does nothing on a curve with fewer than two keys. The end keys take the slope of their one
    /// segment. The weights on the smoothed sides become 1/3; the weighted mode is left as it is.
    /// </remarks>
    /// <exception cref="ArgumentOutOfRangeException">The curve has two keys or more and the index is
    /// not in 0..<see cref="Length"/> − 1.</exception>
    public void SmoothTangents(int index, float weight)
    {
        if (keys.Count < 2)
        {
            return;
        }

        CheckIndex(index);
        var key = keys[index];
        if (index == 0)
        {
            var m = Slope(key, keys[1]);
            key.inTangent = m;
            key.outTangent = m;
            key.outWeight = DefaultWeight;
        }
        else if (index == keys.Count - 1)
        {
            var m = Slope(keys[index - 1], key);
            key.inTangent = m;
            key.outTangent = m;
            key.inWeight = DefaultWeight;
        }
        else
        {
            var left = Slope(keys[index - 1], key);
            var right = Slope(key, keys[index + 1]);
            var m = ((1f - weight) * 0.5f * right) + ((weight + 1f) * 0.5f * left);
            key.inTangent = m;
            key.outTangent = m;
            key.inWeight = DefaultWeight;
            key.outWeight = DefaultWeight;
        }

        keys[index] = key;
    }

    /// <inheritdoc />
    object Praline.Engine.Core.IDeepCloneable.DeepClone() => Clone();

    /// <summary>A deep copy: changing either curve afterwards leaves the other as it was.</summary>
    public Curve Clone()
    {
        var copy = new Curve();
        copy.keys.AddRange(keys);
        return copy;
    }

    private static float Slope(Keyframe from, Keyframe to)
    {
        var dt = to.time - from.time;
        return MathF.Abs(dt) <= SmoothTimeEpsilon ? 0f : (to.value - from.value) / dt;
    }

    // Index of the first key whose time is at or after t (Length when none is).
    private int LowerBound(float t)
    {
        int lo = 0, hi = keys.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (keys[mid].time < t)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)keys.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {keys.Count} keys; use an index from 0 to Length - 1.");
        }
    }
}
