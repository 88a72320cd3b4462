/*
 * Checks how a curve keeps its list of keys: finite, sorted by time, and handed out only as
 * copies. Adding and moving return the index where the key ended up, and an add that is refused
 * returns -1. The tests also follow what each edit does to neighbouring tangents and weights,
 * since adding a whole Keyframe leaves them alone while adding a time and a value smooths them.
 * The last ones cover cloning and the ready-made linear and constant curves.
 */
using Praline.Engine.Curves;

namespace Praline.Engine.Tests.Curves;

public sealed class CurveKeysTests
{
    [Fact]
    public void Keys_Set_DropsNonFiniteAndSortsByTime()
    {
        var curve = new Curve
        {
            Keys =
            [
                new Keyframe(2f, 1f),
                new Keyframe(float.NaN, 1f),
                new Keyframe(0f, float.PositiveInfinity),
                new Keyframe(-1f, 4f, float.PositiveInfinity, 0f),
                new Keyframe(1f, 2f),
            ],
        };

        // Five keys went in; the one with a NaN time and the one with an infinite value are gone.
        Assert.Equal([-1f, 1f, 2f], curve.Keys.Select(k => k.time));
        // An infinite tangent is a step, not bad data.
        Assert.Equal(float.PositiveInfinity, curve[0].inTangent);
    }

    [Fact]
    public void Keys_Get_ReturnsACopy()
    {
        var curve = new Curve(new Keyframe(0f, 1f));

        var keys = curve.Keys;
        keys[0].value = 99f;

        Assert.Equal(1f, curve[0].value);
        Assert.NotSame(curve.Keys, curve.Keys);
    }

    [Fact]
    public void Keyframe_Constructors_SetModeAndWeights()
    {
        var plain = new Keyframe(1f, 2f, 3f, 4f);
        var weighted = new Keyframe(1f, 2f, 3f, 4f, 0.25f, 0.75f);

        // Four arguments leave the key unweighted, while passing weights switches both sides on.
        Assert.Equal((WeightedMode.None, 0f, 0f), (plain.weightedMode, plain.inWeight, plain.outWeight));
        Assert.Equal((WeightedMode.Both, 0.25f, 0.75f), (weighted.weightedMode, weighted.inWeight, weighted.outWeight));
    }

    [Fact]
    public void AddKey_ExistingTime_ReturnsMinusOneAndChangesNothing()
    {
        var curve = new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 1f, 2f, 3f));
        // Keys returns a copy, so this is a true snapshot to compare with after the refused adds.
        var before = curve.Keys;

        Assert.Equal(-1, curve.AddKey(new Keyframe(1f, 5f)));
        Assert.Equal(-1, curve.AddKey(1f, 5f));
        Assert.Equal(before, curve.Keys);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(1f, float.NegativeInfinity)]
    public void AddKey_NonFinite_ReturnsMinusOne(float time, float value)
    {
        var curve = new Curve(new Keyframe(0f, 0f), new Keyframe(2f, 1f));

        Assert.Equal(-1, curve.AddKey(new Keyframe(time, value)));
        Assert.Equal(2, curve.Length);
    }

    [Fact]
    public void AddKey_Keyframe_InsertsInOrderWithoutTouchingNeighbours()
    {
        var curve = new Curve(new Keyframe(0f, 0f, 9f, 9f), new Keyframe(2f, 1f, 8f, 8f));

        // The index returned is the place in the list after the insert: between the two keys, then
        // at the end, then at the front.
        Assert.Equal(1, curve.AddKey(new Keyframe(1f, 5f)));
        Assert.Equal(3, curve.AddKey(new Keyframe(3f, 5f)));
        Assert.Equal(0, curve.AddKey(new Keyframe(-1f, 5f)));

        Assert.Equal([-1f, 0f, 1f, 2f, 3f], curve.Keys.Select(k => k.time));
        // The insert at the front has moved the first two keys to 1 and 3; their tangents are as
        // given.
        Assert.Equal(9f, curve[1].outTangent);
        Assert.Equal(8f, curve[3].inTangent);
    }

    [Fact]
    public void AddKey_TimeValue_SmoothsNeighboursAndKeepsTheirMode()
    {
        // Passing weights makes this key weighted on both sides, so the test can see which weight
        // smoothing replaces.
        var left = new Keyframe(0f, 0f, 9f, 9f, 0.8f, 0.8f);
        var curve = new Curve(left, new Keyframe(4f, 8f, -9f, -9f));

        Assert.Equal(1, curve.AddKey(2f, 2f));

        // Slopes: 0→2 is 1, 2→4 is 3; the middle key averages them.
        Assert.Equal([1f, 2f, 3f], curve.Keys.Select(k => k.outTangent));
        Assert.Equal([1f, 2f, 3f], curve.Keys.Select(k => k.inTangent));
        // The first key has no segment before it, so its in weight stays 0.8, while the out weight
        // that faces the new key becomes a third. Its mode is kept.
        Assert.Equal((WeightedMode.Both, 0.8f, 1f / 3f), (curve[0].weightedMode, curve[0].inWeight, curve[0].outWeight));
        Assert.Equal((WeightedMode.None, 1f / 3f, 1f / 3f), (curve[1].weightedMode, curve[1].inWeight, curve[1].outWeight));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void RemoveKey_OutOfRange_Throws(int index)
    {
        var curve = new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

        Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(index));
        Assert.Equal(2, curve.Length);
    }

    [Fact]
    public void RemoveKey_Middle_LeavesNeighbourTangents()
    {
        var curve = new Curve(new Keyframe(0f, 0f, 1f, 2f), new Keyframe(1f, 1f), new Keyframe(2f, 0f, 3f, 4f));

        curve.RemoveKey(1);

        // Removal does not smooth: the remaining keys keep the tangents they had towards the
        // removed one.
        Assert.Equal([new Keyframe(0f, 0f, 1f, 2f), new Keyframe(2f, 0f, 3f, 4f)], curve.Keys);
    }

    [Fact]
    public void MoveKey_NewTime_ReinsertsInOrder()
    {
        var curve = new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 2f));

        Assert.Equal(2, curve.MoveKey(0, new Keyframe(3f, 7f)));
        // After the first move the times are 1, 2, 3, so index 1 is now the key that was at 2, and
        // it goes to the front.
        Assert.Equal(0, curve.MoveKey(1, new Keyframe(0.5f, 5f)));

        Assert.Equal([0.5f, 1f, 3f], curve.Keys.Select(k => k.time));
        Assert.Equal([5f, 1f, 7f], curve.Keys.Select(k => k.value));
    }

    [Fact]
    public void MoveKey_OntoAnotherKeysTime_KeepsItsOwnTime()
    {
        var curve = new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 2f));

        // Time 2 belongs to the last key, so the moved key stays at 1 and takes only the new
        // value. Unlike a refused add, this still returns its index.
        Assert.Equal(1, curve.MoveKey(1, new Keyframe(2f, 9f)));

        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.time));
        Assert.Equal([0f, 9f, 2f], curve.Keys.Select(k => k.value));
    }

    [Fact]
    public void MoveKey_OutOfRange_Throws()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Curve().MoveKey(0, new Keyframe(0f, 0f)));
    }

    /// <summary>
    /// The result is in * (1 + weight) / 2 + out * (1 - weight) / 2. A weight of 0.5 gives 1 * 0.75
    /// + 3 * 0.25 = 1.5; 1 takes only the incoming slope and -1 only the outgoing one.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 3f)]
    [InlineData(0.5f, 1.5f)]
    public void SmoothTangents_Interior_BlendsIncomingAndOutgoingSlopes(float weight, float expected)
    {
        // Incoming slope 1, outgoing slope 3.
        var curve = new Curve(new Keyframe(0f, 0f), new Keyframe(2f, 2f, 7f, 7f), new Keyframe(3f, 5f));

        curve.SmoothTangents(1, weight);

        Assert.Equal((expected, expected), (curve[1].inTangent, curve[1].outTangent));
    }

    [Fact]
    public void SmoothTangents_FewerThanTwoKeys_DoesNothing()
    {
        var curve = new Curve(new Keyframe(1f, 1f, 5f, 6f));

        curve.SmoothTangents(0, 0f);
        // The index is beyond the only key, but with fewer than two keys the call returns without
        // throwing.
        curve.SmoothTangents(3, 0f);

        Assert.Equal(new Keyframe(1f, 1f, 5f, 6f), curve[0]);
    }

    [Fact]
    public void SmoothTangents_EndKeyOnDuplicateTime_StaysFinite()
    {
        // Two keys at one time would make the end slope 0/0; it is taken as flat instead.
        var curve = new Curve(new Keyframe(1f, 1f), new Keyframe(1f, 1f), new Keyframe(2f, 3f));

        curve.SmoothTangents(0, 0f);
        curve.SmoothTangents(1, 0f);

        Assert.Equal(0f, curve[0].outTangent);
        // The incoming slope counts as 0 and the outgoing one is (3 - 1) / (2 - 1) = 2, so the
        // average is 1.
        Assert.Equal(1f, curve[1].outTangent);
        Assert.True(float.IsFinite(curve.Evaluate(1.5f)));
    }

    [Fact]
    public void Clone_ChangingTheCopy_LeavesTheOriginal()
    {
        var original = new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

        var copy = original.Clone();
        // Changes both the number of keys and a value in the copy, so a shared key list would show
        // in either.
        copy.AddKey(0.5f, 4f);
        copy.MoveKey(0, new Keyframe(0f, -3f));

        Assert.Equal([new Keyframe(0f, 0f), new Keyframe(1f, 1f)], original.Keys);
        Assert.Equal(3, copy.Length);
    }

    [Fact]
    public void Linear_EvaluatesTheStraightLineAndClampsOutside()
    {
        var curve = Curve.Linear(1f, 2f, 5f, 10f);

        // The slope is (10 - 2) / (5 - 1) = 2, so at 3 the value is 2 + 2 * 2 = 6.
        Assert.Equal(6f, curve.Evaluate(3f), 1e-5);
        Assert.Equal(3f, curve.Evaluate(1.5f), 1e-5);
        Assert.Equal(2f, curve.Evaluate(-4f));
        Assert.Equal(10f, curve.Evaluate(8f));
    }

    [Fact]
    public void Linear_EqualTimes_IsOneKey()
    {
        var curve = Curve.Linear(2f, 3f, 2f, 9f);

        // A line between equal times would divide by zero; the start value 3 is kept and the end
        // value 9 dropped.
        Assert.Equal([new Keyframe(2f, 3f)], curve.Keys);
    }

    [Fact]
    public void Constant_IsFlat()
    {
        var curve = Curve.Constant(0f, 4f, 2.5f);

        // The samples lie before, on, between and after the keys, so both the segment and the ends
        // must be flat.
        Assert.All([-1f, 0f, 1.3f, 4f, 5f], t => Assert.Equal(2.5f, curve.Evaluate(t)));
    }
}
