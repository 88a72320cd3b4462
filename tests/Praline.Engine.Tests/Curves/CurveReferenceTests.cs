/*
 * Pins curve evaluation to fixed numbers: a cubic Hermite between keys, flat before the first and
 * after the last, with tangents either given or smoothed from the neighbouring keys. Fixture
 * builds a fresh curve by name, and the theory compares its samples with no tolerance, so even
 * reordering the float arithmetic in Evaluate can break it. Two further tests check the smoothed
 * tangents and a long two-key span.
 */
using Praline.Engine.Curves;

namespace Praline.Engine.Tests.Curves;

/// <summary>Published reference values that content authors' curves are expected to reproduce.</summary>
public sealed class CurveReferenceTests
{
    private static Curve Fixture(string name)
    {
        switch (name)
        {
            case "hermite":
                // The last two arguments are the incoming and outgoing tangents: leaving at slope
                // 3 gives 3 * 0.125 + 0.5 = 0.875 at t = 0.5.
                return new Curve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(1f, 1f, 0f, 0f));
            case "smoothed":
                var smoothed = new Curve();
                smoothed.AddKey(0f, 240f);
                smoothed.AddKey(1f, 100f);
                smoothed.AddKey(4f, 0.001f);
                return smoothed;
            case "easeInOut":
                return Curve.EaseInOut(0f, 0f, 1f, 1f);
            default:
                throw new ArgumentException(name, nameof(name));
        }
    }

    [Theory]
    [InlineData("hermite", -0.1f, 0f)]
    [InlineData("hermite", 0.125f, 0.33007813f)]
    [InlineData("hermite", 0.25f, 0.578125f)]
    [InlineData("hermite", 0.5f, 0.875f)]
    [InlineData("hermite", 0.75f, 0.984375f)]
    [InlineData("hermite", 0.8f, 0.9919999f)]
    [InlineData("hermite", 0.99999994f, 1.0f)]
    [InlineData("hermite", 1.1f, 1.0f)]
    [InlineData("smoothed", 0.25f, 202.5f)]
    [InlineData("smoothed", 0.5f, 163.33331f)]
    [InlineData("smoothed", 2.0f, 42.96322f)]
    [InlineData("smoothed", 2.5f, 30.000435f)]
    [InlineData("smoothed", 3.725f, 7.94635f)]
    [InlineData("smoothed", 4.4f, 0.001f)]
    [InlineData("easeInOut", 0.25f, 0.15625f)]
    [InlineData("easeInOut", 0.5f, 0.5f)]
    [InlineData("easeInOut", 0.75f, 0.84375f)]
    public void Evaluate_ReferenceCurve_MatchesToTheBit(string fixture, float t, float expected)
    {
        Assert.Equal(expected, Fixture(fixture).Evaluate(t));
    }

    [Fact]
    public void AddKey_ThreeKeys_SmoothsToReferenceTangents()
    {
        var keys = Fixture("smoothed").Keys;

        // An end key takes the slope of its one segment, (100 - 240) / 1 = -140; the middle key
        // takes the plain mean of both slopes, not weighted by segment length.
        Assert.Equal([-140f, -86.666504f, -33.333f], keys.Select(k => k.inTangent), new FloatUlps(1));
        Assert.Equal(keys.Select(k => k.inTangent), keys.Select(k => k.outTangent));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(101.95f)]
    [InlineData(250f)]
    [InlineData(499f)]
    public void Evaluate_TwoSmoothedKeysFarApart_IsTheStraightLine(float t)
    {
        var curve = new Curve();
        curve.AddKey(0f, 0f);
        curve.AddKey(500f, 1f);

        // Both tangents are 1/500, which reduces the cubic to a line. The bound is relative, so at
        // t = 0 only 0 passes.
        var expected = t / 500.0;
        Assert.InRange(curve.Evaluate(t), expected - (1e-7 * expected), expected + (1e-7 * expected));
    }

    private sealed class FloatUlps(int ulps) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) =>
            Math.Abs(BitConverter.SingleToInt32Bits(x) - BitConverter.SingleToInt32Bits(y)) <= ulps;

        /// <summary>
        /// Values within a tolerance count as equal, so they must share one hash.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
