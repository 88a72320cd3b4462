/*
 * Checks the value a curve gives at a time: at its keys, between them and outside them. The tests
 * move from curves with no key or one key, through duplicate times and infinite tangents, to
 * weighted segments. Weighted results are compared with a plain Hermite curve or a straight line
 * where the weights make them equal, and otherwise with a Bezier solved separately by the two
 * helpers at the end.
 */
using Praline.Engine.Curves;

namespace Praline.Engine.Tests.Curves;

public sealed class CurveEvaluateTests
{
    [Fact]
    public void Evaluate_NoKeys_IsZero()
    {
        Assert.Equal(0f, new Curve().Evaluate(0.5f));
    }

    [Theory]
    [InlineData(-10f)]
    [InlineData(2f)]
    [InlineData(7f)]
    public void Evaluate_OneKey_IsItsValueEverywhere(float t)
    {
        // The tangents of 9 must have no effect: a lone key has no segment, and outside the keys
        // the curve is flat.
        Assert.Equal(3.5f, new Curve(new Keyframe(2f, 3.5f, 9f, 9f)).Evaluate(t));
    }

    [Fact]
    public void Evaluate_AtEveryKeyTime_IsExactlyTheKeyValue()
    {
        // Steep tangents and awkward values: the polynomial would not land on them by itself.
        var curve = new Curve(
            new Keyframe(-1.3f, 0.1f, 0f, 1e4f),
            new Keyframe(0.7f, 1e-3f, -5e3f, 77f),
            new Keyframe(0.70001f, 13.37f, 1e5f, -2f, 0.9f, 0.05f),
            new Keyframe(9.1f, -0.3f, 4f, 0f));

        foreach (var key in curve.Keys)
        {
            Assert.Equal(key.value, curve.Evaluate(key.time));
        }
    }

    [Fact]
    public void Evaluate_DuplicateTimes_LastDuplicateWinsAtThatTime()
    {
        var curve = new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 5f), new Keyframe(1f, 7f), new Keyframe(2f, 0f));

        Assert.Equal(4, curve.Length);
        Assert.Equal(curve[2].value, curve.Evaluate(1f));
        Assert.Equal(7f, curve.Evaluate(1f));
        // Either side of the shared time, each duplicate ends or starts its own segment.
        Assert.Equal(5f, curve.Evaluate(MathF.BitDecrement(1f)), 1e-4);
        Assert.Equal(7f, curve.Evaluate(MathF.BitIncrement(1f)), 1e-4);
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, 3f)]
    public void Evaluate_DuplicateFirstKeys_LastDuplicateWinsAtTheirTime(float t, float expected)
    {
        // Before the keys the curve holds its first key's value; at their shared time, the last one's.
        var curve = new Curve(new Keyframe(0f, 1f), new Keyframe(0f, 2f), new Keyframe(1f, 3f));

        Assert.Equal(expected, curve.Evaluate(t));
        Assert.Equal(2f, curve.Evaluate(MathF.BitIncrement(0f)), 1e-4);
    }

    /// <summary>
    /// One infinite tangent facing the segment, on either end, is enough to make it hold the left
    /// value until the right key's time.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(0f, float.NegativeInfinity)]
    public void Evaluate_InfiniteTangent_StepsAtTheRightKey(float leftOut, float rightIn)
    {
        var curve = new Curve(new Keyframe(0f, 2f, 0f, leftOut), new Keyframe(1f, 8f, rightIn, 0f), new Keyframe(2f, 4f));

        Assert.Equal(2f, curve.Evaluate(0f));
        Assert.Equal(2f, curve.Evaluate(0.5f));
        Assert.Equal(2f, curve.Evaluate(MathF.BitDecrement(1f)));
        Assert.Equal(8f, curve.Evaluate(1f));
        // The next segment has finite tangents, so the step must not spread infinity or NaN into
        // it.
        Assert.True(float.IsFinite(curve.Evaluate(1.5f)));
    }

    [Theory]
    [InlineData(WeightedMode.Both, WeightedMode.Both)]
    [InlineData(WeightedMode.Out, WeightedMode.None)]
    [InlineData(WeightedMode.None, WeightedMode.In)]
    public void Evaluate_WeightsOfOneThird_EqualHermite(WeightedMode leftMode, WeightedMode rightMode)
    {
        // With handles a third of the way in, the Bezier's time runs evenly with its parameter,
        // which makes it the Hermite cubic. The mixed cases show that an unweighted side counts as
        // a third too.
        var third = 1f / 3f;
        var left = new Keyframe(1f, -2f, 0f, 5f) { inWeight = third, outWeight = third, weightedMode = leftMode };
        var right = new Keyframe(3f, 4f, -7f, 0f) { inWeight = third, outWeight = third, weightedMode = rightMode };
        var weighted = new Curve(left, right);
        var hermite = new Curve(new Keyframe(1f, -2f, 0f, 5f), new Keyframe(3f, 4f, -7f, 0f));

        // The step of 1/16 is exact in binary, so the loop lands on 3 and includes the right key.
        for (var t = 1f; t <= 3f; t += 0.0625f)
        {
            Assert.Equal(hermite.Evaluate(t), weighted.Evaluate(t), 1e-5);
        }
    }

    [Fact]
    public void Evaluate_WeightBitsFacingAway_KeepTheSegmentHermite()
    {
        // Left's In and right's Out face other segments; their zero weights must not bend this one.
        var left = new Keyframe(1f, -2f, 0f, 5f, 0f, 0f) { weightedMode = WeightedMode.In };
        var right = new Keyframe(3f, 4f, -7f, 0f, 0f, 0f) { weightedMode = WeightedMode.Out };
        var weighted = new Curve(left, right);
        var hermite = new Curve(new Keyframe(1f, -2f, 0f, 5f), new Keyframe(3f, 4f, -7f, 0f));

        for (var t = 1f; t <= 3f; t += 0.0625f)
        {
            // Compared without a tolerance: weights facing away must not change the result by even
            // a rounding step.
            Assert.Equal(hermite.Evaluate(t), weighted.Evaluate(t));
        }
    }

    [Fact]
    public void Evaluate_ZeroWeights_IsAStraightLineWhateverTheTangents()
    {
        // Zero weights put both handles on their own keys, so time and value are blended by the
        // same factor and the tangents drop out. At t = 4 that gives 10 - 8 * 2 / 4 = 6.
        var curve = new Curve(new Keyframe(2f, 10f, 0f, 50f, 0f, 0f), new Keyframe(6f, 2f, -80f, 0f, 0f, 0f));

        for (var t = 2f; t <= 6f; t += 0.125f)
        {
            Assert.Equal(10f + ((2f - 10f) * (t - 2f) / 4f), curve.Evaluate(t), 1e-5);
        }
    }

    /// <summary>
    /// The case of 1 and 1 is the hardest: time as a function of the Bezier parameter has slope
    /// zero at the middle, where a solver that divides by the slope breaks down. Sample 16 of the
    /// loop lands right on it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.1f, 0.9f)]
    [InlineData(0.9f, 0.1f)]
    [InlineData(0.5f, 1f / 6f)]
    [InlineData(1f, 1f)]
    [InlineData(0.8f, 0.05f)]
    [InlineData(0.02f, 0.3f)]
    public void Evaluate_WeightedSegment_MatchesBezierSolvedByBisection(float w1, float w2)
    {
        const float v0 = 1f, v1 = -3f, out0 = 4f, in1 = 6f, t0 = 0.5f, t1 = 2.5f;
        var curve = new Curve(
            new Keyframe(t0, v0, 0f, out0) { outWeight = w1, weightedMode = WeightedMode.Out },
            new Keyframe(t1, v1, in1, 0f) { inWeight = w2, weightedMode = WeightedMode.In });

        for (var i = 1; i < 32; i++)
        {
            var s = i / 32.0;
            // Each handle lies along its key's tangent, by its weight times the segment's length
            // of 2. With both weights 0.5 the handle values are 1 + 0.5 * 4 * 2 = 5 and -3 - 0.5 *
            // 6 * 2 = -9.
            var expected = BezierValueAt(s, w1, w2, v0, v0 + (w1 * out0 * (t1 - t0)), v1 - (w2 * in1 * (t1 - t0)), v1);
            Assert.Equal(expected, curve.Evaluate((float)(t0 + (s * (t1 - t0)))), 1e-4);
        }
    }

    [Fact]
    public void Evaluate_NaNTime_IsNaN()
    {
        // NaN fails every ordered comparison, so it is neither before nor after the keys, and it
        // has to come out as NaN and not as some key's value.
        Assert.True(float.IsNaN(Curve.Linear(0f, 0f, 1f, 1f).Evaluate(float.NaN)));
    }

    // An independent route to the weighted curve: find u with x(u) = s by bisection (x rises
    // monotonically for these weights), then evaluate the Bezier's value there.
    private static double BezierValueAt(double s, double w1, double w2, double y0, double y1, double y2, double y3)
    {
        // x is 0 at u = 0 and 1 at u = 1, so this range holds the solution for the s between 0 and
        // 1 used here.
        double lo = 0, hi = 1;
        // Far more halvings than a double can resolve; the surplus rounds change nothing that
        // matters.
        for (var i = 0; i < 200; i++)
        {
            var mid = (lo + hi) / 2;
            if (Bezier(mid, 0, w1, 1 - w2, 1) < s)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return Bezier((lo + hi) / 2, y0, y1, y2, y3);
    }

    private static double Bezier(double u, double p0, double p1, double p2, double p3)
    {
        // The four factors below add up to 1, so equal control values give that same value back.
        var v = 1 - u;
        return (v * v * v * p0) + (3 * u * v * v * p1) + (3 * u * u * v * p2) + (u * u * u * p3);
    }
}
