using System.Runtime.InteropServices;

namespace Praline.Engine.Curves;

public sealed partial class Curve
{
    // Below these magnitudes the cubic's leading coefficients count as zero and the lower-order
    // form is solved instead, because dividing by them would blow up the rounding error.
    private const double CubicEpsilon = 1e-3;

    // Roots this far outside [0, 1] still count (and are clamped): rounding pushes the exact ends
    // of a segment just past it.
    private const double RootSlack = 1e-6;

    /// <summary>The curve's value at time <paramref name="t"/>.</summary>
    /// <remarks>
    /// 0 without keys; before the first key its value, from the last key on its value. At a key's time
    /// the result is exactly that key's value (with several keys at one time, the last one's). Between
    /// keys the segment is a step when either inner tangent is infinite, a weighted Bezier when the left
    /// key weights its out side or the right key its in side, and a Hermite curve otherwise.
    /// A NaN time gives NaN. Allocates nothing.
    /// </remarks>
    public float Evaluate(float t)
    {
        var span = CollectionsMarshal.AsSpan(keys);
        if (span.Length == 0)
        {
            return 0f;
        }

        ref readonly var last = ref span[^1];
        if (span.Length == 1 || t >= last.time)
        {
            return last.value;
        }

        // Strictly before: at the first key's time the search below finds the last key of that time.
        if (t < span[0].time)
        {
            return span[0].value;
        }

        if (float.IsNaN(t))
        {
            return float.NaN;
        }

        // Largest i with key[i].time <= t; the checks above keep it in 0..Length-2.
        int lo = 0, hi = span.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >>> 1;
            if (span[mid].time <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        ref readonly var left = ref span[lo];
        ref readonly var right = ref span[lo + 1];
        if (t == left.time)
        {
            return left.value;
        }

        if (float.IsInfinity(left.outTangent) || float.IsInfinity(right.inTangent))
        {
            return left.value;
        }

        if ((left.weightedMode & WeightedMode.Out) != 0 || (right.weightedMode & WeightedMode.In) != 0)
        {
            return Weighted(in left, in right, t);
        }

        return Hermite(in left, in right, t);
    }

    // The operation order matches the engines content authors know, down to the last bit.
    private static float Hermite(in Keyframe left, in Keyframe right, float t)
    {
        var dx = right.time - left.time;
        var len = MathF.Max(dx, 1e-4f);
        var dy = right.value - left.value;
        var u = t - left.time;
        var d0 = len * left.outTangent;
        var d1 = len * right.inTangent;
        var inv = 1f / (len * len);
        var a = ((d1 + d0 - dy - dy) * inv) / len;
        var b = (dy + dy + dy - d0 - d0 - d1) * inv;
        return ((((a * u) + b) * u) + left.outTangent) * u + left.value;
    }

    private static float Weighted(in Keyframe left, in Keyframe right, float t)
    {
        var w1 = (left.weightedMode & WeightedMode.Out) != 0 ? left.outWeight : DefaultWeight;
        var w2 = (right.weightedMode & WeightedMode.In) != 0 ? right.inWeight : DefaultWeight;
        var dx = right.time - left.time;
        var s = (t - left.time) / dx;
        var m1 = left.outTangent * dx;
        var m2 = right.inTangent * dx;

        var u = (float)SolveBezierX(w1, w2, s);
        var p1 = left.value + (w1 * m1);
        var p2 = right.value - (w2 * m2);
        var v = 1f - u;
        return (v * v * v * left.value) + (3f * u * v * v * p1) + (3f * u * u * v * p2) + (u * u * u * right.value);
    }

    // Finds u in [0, 1] with x(u) = s, where x is the Bezier's time coordinate with control points
    // 0, w1, 1 - w2, 1: A u^3 + B u^2 + C u - s = 0, solved in closed form.
    private static double SolveBezierX(double w1, double w2, double s)
    {
        var a = (3 * w1) - (3 * (1 - w2)) + 1;
        var b = (-6 * w1) + (3 * (1 - w2));
        var c = 3 * w1;
        double r0 = double.NaN, r1 = double.NaN, r2 = double.NaN;

        if (Math.Abs(a) > CubicEpsilon)
        {
            // Depressed cubic y^3 + p y + q = 0 with u = y - bn / 3.
            var bn = b / a;
            var cn = c / a;
            var dn = -s / a;
            var shift = bn / 3;
            var p = cn - (bn * bn / 3);
            var q = (2 * bn * bn * bn / 27) - (bn * cn / 3) + dn;
            var disc = (q * q / 4) + (p * p * p / 27);
            if (disc > 0)
            {
                var sq = Math.Sqrt(disc);
                r0 = Math.Cbrt((-q / 2) + sq) + Math.Cbrt((-q / 2) - sq) - shift;
            }
            else if (p == 0)
            {
                r0 = -shift;
            }
            else
            {
                // Three real roots (two or more equal when disc is 0): the trigonometric form.
                var m = 2 * Math.Sqrt(-p / 3);
                var cos = Math.Clamp(3 * q / (p * m), -1, 1);
                var phi = Math.Acos(cos) / 3;
                r0 = (m * Math.Cos(phi)) - shift;
                r1 = (m * Math.Cos(phi - (2 * Math.PI / 3))) - shift;
                r2 = (m * Math.Cos(phi - (4 * Math.PI / 3))) - shift;
            }
        }
        else if (Math.Abs(b) > CubicEpsilon)
        {
            var disc = (c * c) + (4 * b * s);
            if (disc >= 0)
            {
                var sq = Math.Sqrt(disc);
                r0 = (-c + sq) / (2 * b);
                r1 = (-c - sq) / (2 * b);
            }
        }
        else if (c != 0)
        {
            r0 = s / c;
        }

        if (TryRoot(r0, out var u) || TryRoot(r1, out u) || TryRoot(r2, out u))
        {
            return u;
        }

        return s < 0.5 ? 0 : 1;
    }

    private static bool TryRoot(double root, out double u)
    {
        u = Math.Clamp(root, 0, 1);
        return root >= -RootSlack && root <= 1 + RootSlack;
    }
}
