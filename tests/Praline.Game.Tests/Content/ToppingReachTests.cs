using System.Numerics;
using Praline.Content.Templates;
using Praline.Game.Props;

namespace Praline.Game.Tests.Content;

public class ToppingReachTests
{
    // A bar 2 long and 0.6 thick along the treat's y axis: the axis it rolls about on its side.
    private static readonly Vector3[] Bar =
        [.. from x in new[] { -0.3f, 0.3f } from y in new[] { -1f, 1f } from z in new[] { -0.3f, 0.3f } select new Vector3(x, y, z)];

    [Theory]
    [InlineData(0f, -1f, 0f, true, false)] // an end, rolled about the bar's length: never down on the floor
    [InlineData(0f, -1f, 0f, false, true)] // an end, rolled freely: the bar tips onto it
    [InlineData(0.3f, 0f, 0f, true, true)] // a side, rolled about the length: it comes round to the floor
    [InlineData(0.3f, 0f, 0.3f, true, true)] // an edge
    [InlineData(0.15f, 0.2f, 0f, false, false)] // inside the bar: no turn brings it to the floor
    public void Touches_PointOfABar_ReachesTheFloorOnlyWhereItsRollBringsIt(float x, float y, float z, bool aboutOneAxis, bool touches)
    {
        var pose = DippingObjectInfo.RollPose(aboutOneAxis ? ToppingStyleName.RollAround : ToppingStyleName.RollSelf);
        var downs = ToppingReach.Downs(pose, aboutOneAxis);
        var supports = downs.Select(d => Bar.Max(v => Vector3.Dot(v, d))).ToArray();

        Assert.Equal(touches, ToppingReach.Touches(new Vector3(x, y, z), downs, supports));
    }

    [Fact]
    public void Downs_RolledOnItsSide_AllAcrossTheRollAxis()
    {
        var pose = DippingObjectInfo.RollPose(ToppingStyleName.RollAround);
        var axis = Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(pose));
        var downs = ToppingReach.Downs(pose, rollsAboutOneAxis: true);

        Assert.All(downs, d => Assert.Equal(0f, Vector3.Dot(d, axis), 4));
        Assert.Contains(downs, d => Vector3.Dot(d, Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitX))) > 0.99f);
    }
}
