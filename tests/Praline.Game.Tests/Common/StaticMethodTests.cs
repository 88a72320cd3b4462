/*
 * Pins the results and edge cases of the StaticMethod helpers: layer masks, chance, lists, dates,
 * textures and node trees. Most tests call a helper directly and compare its result; those that
 * touch nodes or textures first start a HeadlessHost, whose Step carries out deferred destruction.
 * Rng and RenderTexture.active are static state, so the tests that set them put them back at the
 * end. The last test sends one call, CustomSetActive, through nodes with different components and
 * checks which component reacted.
 */
using System.Numerics;
using Praline.Engine.Animation;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;
using Praline.Engine.UI;
using Praline.Game.Common;
using Praline.Game.Tests.UI;
using Praline.Game.UI;
using Q = Praline.Game.UI.AnimCurv_ControlThingEnum;
using S = Praline.Game.UI.AnimCurv_SituationEnum;

namespace Praline.Game.Tests.Common;

public class StaticMethodTests
{
    /// <summary>
    /// The highest set bit decides: binary 1010 has bits 1 and 3 and gives 3. A mask of 0 has no
    /// bit and gives 31, the same answer as int.MinValue, whose only bit is 31, so a result of 31
    /// does not tell the two apart.
    /// </summary>
    [Theory]
    [InlineData(1 << 3, 3)]
    [InlineData((1 << 1) | (1 << 3), 3)]
    [InlineData(1, 0)]
    [InlineData(0, 31)]
    [InlineData(int.MinValue, 31)]
    [InlineData(-1, 31)]
    public void ToLayer_Mask_GivesHighestBitOr31(int mask, int expected)
    {
        Assert.Equal(expected, StaticMethod.ToLayer(mask));
        Assert.Equal(expected, StaticMethod.ToLayer(new LayerMask(mask)));
    }

    [Fact]
    public void SetLayerRecursively_MaskOverload_ConvertsMaskNotIndex()
    {
        using var host = new HeadlessHost();
        var root = new Engine.Core.Node("Root");
        var child = new Engine.Core.Node("Child");
        child.SetParent(root);

        // The mask 1 << 8 is 256 and must arrive as layer 8; taken as an index it would be 256.
        StaticMethod.SetLayerRecursively(root, new LayerMask(1 << 8));
        Assert.Equal(8, child.Layer);
        // The int overload takes 5 as the layer itself. Read as a mask, binary 101, it would give
        // 2.
        StaticMethod.SetLayerRecursively(root, 5);
        Assert.Equal([5, 5], new[] { root.Layer, child.Layer });
    }

    [Fact]
    public void RandomPossibility_Bounds_ZeroNeverAboveHundredAlways()
    {
        // A fixed seed makes the draws repeat, so the hit count below cannot vary from run to run.
        Rng.Seed(7);
        for (var i = 0; i < 2000; i++)
        {
            Assert.False(StaticMethod.RandomPossibility(0f));
            Assert.True(StaticMethod.RandomPossibility(100.5f));
        }

        // The chance is in percent: 25 of 100 over 4000 draws should hit about 1000 times, and the
        // range allows 150 either way.
        var hits = Enumerable.Range(0, 4000).Count(_ => StaticMethod.RandomPossibility(25f));
        Assert.InRange(hits, 850, 1150);
        // Rng is static, so the seeded sequence would otherwise carry on into whatever draws next.
        Rng.Unseed();
    }

    /// <summary>
    /// The first row differs by exactly 0.5 and must fail, so the limit itself is excluded. In each
    /// row a is below b; a signed a - b would be negative there and wrongly pass, so the size of
    /// the difference has to be compared.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.5f, 0.5f, false)]
    [InlineData(1f, 1.49f, 0.5f, true)]
    [InlineData(-1f, 1f, 3f, true)]
    public void Similar_Difference_MustBeStrictlyBelowMin(float a, float b, float min, bool expected) =>
        Assert.Equal(expected, StaticMethod.Similar(a, b, min));

    /// <summary>
    /// The count is clamped to what the list can give: 10 from five entries yields 5, and -3 yields
    /// 0, without an exception.
    /// </summary>
    [Theory]
    [InlineData(10, 5)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(3, 3)]
    public void GetRandomIntList_Counts_DistinctEntriesInputUnchanged(int countToSelect, int expectedCount)
    {
        Rng.Seed(3);
        var input = new List<int> { 10, 20, 30, 40, 50 };

        var picked = StaticMethod.GetRandomIntList(input, countToSelect);
        var mixed = StaticMethod.MixUpIntList(input);

        Assert.Equal([10, 20, 30, 40, 50], input);
        Assert.Equal(expectedCount, picked.Count);
        // The input values all differ, so an entry picked twice would lower the distinct count.
        Assert.Equal(expectedCount, picked.Distinct().Count());
        Assert.All(picked, p => Assert.Contains(p, input));
        // The input is ascending, so sorting the mixed list must give it back: nothing lost or
        // repeated. Whether the order changed is not checked.
        Assert.Equal(input, mixed.Order());
        Rng.Unseed();
    }

    [Fact]
    public void ToAvg_EmptyAndFilled_NaNOrMean()
    {
        // An empty list gives NaN in each component and does not throw, so a caller that may have
        // no points has to check first.
        var empty = StaticMethod.ToAvg([]);
        Assert.True(float.IsNaN(empty.X) && float.IsNaN(empty.Y) && float.IsNaN(empty.Z));
        // By component: (1 + 3) / 2 = 2, (1 - 1) / 2 = 0 and (0 - 2) / 2 = -1.
        Assert.Equal(new Vector3(2f, 0f, -1f), StaticMethod.ToAvg([new Vector3(1f, 1f, 0f), new Vector3(3f, -1f, -2f)]));
    }

    [Fact]
    public void DatesAndCounts_FixedForms()
    {
        Assert.Equal("2024/03/07", StaticMethod.ToDateString(new DateTime(2024, 3, 7, 23, 59, 0, DateTimeKind.Local)));
        Assert.Equal(new DateTime(2024, 3, 7), StaticMethod.ToDate("2024/03/07").Date);
        // These counts are fixed here, so adding or removing an enum member means changing them
        // too.
        Assert.Equal(5, StaticMethod.EnumCount(typeof(AnimCurv_ControlThingEnum)));
        Assert.Equal(3, StaticMethod.EnumCount(typeof(AnimCurv_SituationEnum)));
        Assert.Equal(new Vector2(9f, 2f), StaticMethod.ModifiedX(new Vector2(1f, 2f), 9f));
        Assert.Equal(new Vector3(1f, 2f, 9f), StaticMethod.ModifiedZ(new Vector3(1f, 2f, 3f), 9f));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), StaticMethod.ModifiedAlpha(new Color(0.1f, 0.2f, 0.3f, 1f), 0.5f));
    }

    [Fact]
    public void ToTexture2D_RenderTarget_RgbCopyOfItsSizeAndTargetLeftActive()
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(64, 32);
        // Starting from null proves that the call itself makes the target active.
        RenderTexture.active = null;

        var texture = StaticMethod.ToTexture2D(target);

        Assert.Equal((64, 32), (texture.width, texture.height));
        Assert.Equal(TextureFormat.RGB24, texture.format);
        Assert.False(texture.mipChain);
        // The helper leaves its target active, so a caller that needs the earlier one must put it
        // back.
        Assert.Same(target, RenderTexture.active);
        Assert.Equal(1, texture.Version);
        RenderTexture.active = null;
    }

    [Fact]
    public void IsContain_DestroyedEntry_EqualsNullTarget()
    {
        using var host = new HeadlessHost();
        var a = new Engine.Core.Node("A");
        var b = new Engine.Core.Node("B");
        var dead = new Engine.Core.Node("Dead");
        EngineObject.DestroyImmediate(dead);

        Assert.True(StaticMethod.IsContain([a, b], b));
        Assert.False(StaticMethod.IsContain([a], b));
        // A destroyed node is still a real reference in the list but equals null by the engine's
        // comparison, so a search for null finds it. A plain reference comparison would not.
        Assert.True(StaticMethod.IsContain([a, dead], null));
        Assert.False(StaticMethod.IsContain([a, b], null));
    }

    [Fact]
    public void DestroyAllChildren_Deferred_ChildrenStayUntilFrameEnd()
    {
        using var host = new HeadlessHost();
        var parent = new Engine.Core.Node("P");
        var empty = new Engine.Core.Node("Empty");
        for (var i = 0; i < 3; i++)
        {
            new Engine.Core.Node($"C{i}").SetParent(parent);
        }

        // A node without children must be accepted without an exception.
        StaticMethod.DestroyAllChildren(empty);
        StaticMethod.DestroyAllChildren(parent);
        // Destruction is only queued here: the children still count until the frame ends in Step.
        // Code that reads ChildCount straight after the call sees the old number.
        Assert.Equal(3, parent.ChildCount);
        host.Step();
        Assert.Equal(0, parent.ChildCount);

        var list = new List<Engine.Core.Node> { new("X"), new("Y") };
        StaticMethod.DestroyImmediateAllObjects(list);
        // The immediate version destroys the nodes at once but leaves the list alone, so it still
        // holds two dead entries.
        Assert.Equal(2, list.Count);
        Assert.All(list, n => Assert.True(n.IsDestroyed));
    }

    [Fact]
    public void SetRayCastTargetRecursively_OnlyImages()
    {
        using var host = new HeadlessHost();
        var root = new Engine.Core.Node("Root");
        var image = root.AddComponent<Image>();
        var child = new Engine.Core.Node("Child");
        child.SetParent(root);
        var raw = child.AddComponent<RawImage>();
        var childImage = new Engine.Core.Node("Grandchild");
        childImage.SetParent(child);
        var deepImage = childImage.AddComponent<Image>();

        StaticMethod.SetRayCastTargetRecursively(root, false);

        Assert.False(image.raycastTarget);
        Assert.False(deepImage.raycastTarget);
        // The RawImage keeps its flag, yet the walk goes on through its node, since the Image
        // below it was changed.
        Assert.True(raw.raycastTarget);
    }

    public static TheoryData<string> NodeKinds => ["plain", "anim", "animator", "anim+animator", "group"];

    [Theory]
    [MemberData(nameof(NodeKinds))]
    public void CustomSetActive_EachKindOfNode_TakesItsOwnPath(string kind)
    {
        using var host = new HeadlessHost();
        SimpleAnim? anim = null;
        Engine.Core.Node node;
        // "animator" also starts with "anim", so it is excluded by name; "anim" and
        // "anim+animator" get a SimpleAnim with an On and an Off plan.
        if (kind.StartsWith("anim", StringComparison.Ordinal) && kind != "animator")
        {
            anim = AnimFixture.Make(null, AnimFixture.Plan(S.On, AnimFixture.Linear(Q.LocalScale, 0f, 1f)), AnimFixture.Plan(S.Off, AnimFixture.Linear(Q.LocalScale, 1f, 0f)));
            node = anim.Node;
        }
        else
        {
            node = new Engine.Core.Node("N");
        }

        var animator = kind.Contains("animator", StringComparison.Ordinal) ? node.AddComponent<Animator>() : null;
        var childAnim = kind == "group" ? GroupWithChild(node) : null;

        StaticMethod.CustomSetActive(node, false);
        var activeAfterOff = node.ActiveSelf;
        StaticMethod.CustomSetActive(node, true);

        switch (kind)
        {
            case "plain":
                Assert.False(activeAfterOff);
                Assert.True(node.ActiveSelf);
                break;
            case "anim":
            case "anim+animator":
                Assert.True(activeAfterOff);
                Assert.True(anim!.isOn);
                // When both components are present the SimpleAnim takes the call and the
                // Animator's parameter stays false. For plain "anim" there is no Animator, and ??
                // false lets the check pass.
                Assert.False(animator?.GetBool("Param_On") ?? false);
                break;
            case "animator":
                Assert.True(activeAfterOff);
                Assert.True(animator!.GetBool("Param_On"));
                break;
            case "group":
                Assert.True(activeAfterOff);
                Assert.True(childAnim!.isOn);
                break;
        }

        // Neither a null node nor a destroyed one may throw; reaching the end of the test is the
        // check.
        StaticMethod.CustomSetActive((Engine.Core.Node?)null, true);
        EngineObject.DestroyImmediate(node);
        StaticMethod.CustomSetActive(node, true);
    }

    /// <summary>
    /// Puts a SimpleAnimParent on the node and an animated child below it. The child is returned
    /// because switching the group shows in the child's isOn, while the node itself stays active.
    /// </summary>
    private static SimpleAnim GroupWithChild(Engine.Core.Node node)
    {
        node.AddComponent<SimpleAnimParent>();
        var child = AnimFixture.Make("Child", null, AnimFixture.Plan(S.On, AnimFixture.Linear(Q.Alpha, 0f, 1f)), AnimFixture.Plan(S.Off, AnimFixture.Linear(Q.Alpha, 1f, 0f)));
        child.Node.SetParent(node);
        return child;
    }
}
