/*
 * Tests switching a whole group of animated elements through SimpleAnimParent, and how
 * StaticMethod.CustomSetActive chooses between a node's own animation and its group. OnOff builds
 * children that have both an On and an Off plan and hangs them in the tree. The tests then compare
 * isOn and the running routine right after the call, without stepping a frame, because a switch
 * takes effect inside the call itself.
 */
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.UI;
using Praline.Game.Common;
using Praline.Game.UI;
using static Praline.Game.Tests.UI.AnimFixture;
using Q = Praline.Game.UI.AnimCurv_ControlThingEnum;
using S = Praline.Game.UI.AnimCurv_SituationEnum;

namespace Praline.Game.Tests.UI;

public class SimpleAnimParentTests
{
    /// <summary>
    /// The element is built and awake before it is attached, so it already shows the end of its Off
    /// plan. Keeping the local values on attaching leaves that scale of 0 as it is. At speed 4 and
    /// 1/64 second a frame, a plan takes 16 passes.
    /// </summary>
    private static SimpleAnim OnOff(string name, Node parent)
    {
        var anim = Make(name, null, Plan(S.On, Linear(Q.LocalScale, 0f, 1f, 4f)), Plan(S.Off, Linear(Q.LocalScale, 1f, 0f, 4f)));
        anim.Node.SetParent(parent, worldPositionStays: false);
        return anim;
    }

    [Fact]
    public void SetAnimAllChildren_SomeAlreadyOn_OnlyTheOffOnePlays()
    {
        using var host = new HeadlessHost(450, 800, FrameTime);
        var groupNode = new Engine.Core.Node("Group");
        groupNode.AddComponent<Image>();
        var group = groupNode.AddComponent<SimpleAnimParent>();
        var a = OnOff("A", groupNode);
        var b = OnOff("B", groupNode);
        var inactive = new Engine.Core.Node("Inactive");
        inactive.SetParent(b.Node, worldPositionStays: false);
        var c = OnOff("C", inactive);
        // Deactivated only after C is attached, so C has already woken and its own flag stays on;
        // it is inactive through its parent alone.
        inactive.SetActive(false);
        a.SetAnim(true, false);
        // Kept for comparison: a restarted animation would have a different routine object.
        var aRoutine = a.nowAnimRoutine;

        group.SetAnimAllChildren(true);

        // The group's own image stops taking presses once the group is switched.
        Assert.False(groupNode.GetComponent<Image>()!.raycastTarget);
        Assert.Same(aRoutine, a.nowAnimRoutine);
        Assert.True(b.isOn);
        Assert.NotNull(b.nowAnimRoutine);
        // The walk reaches inactive nodes; their routine cannot start there, as on any inactive node.
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("'C' is inactive", StringComparison.Ordinal));
        // Since the routine could not start, C must not claim to be on.
        Assert.False(c.isOn);
    }

    [Fact]
    public void CustomSetActive_GroupNodeWithOwnAnim_ReachesOnlyItsOwn()
    {
        using var host = new HeadlessHost(450, 800, FrameTime);
        var root = new Engine.Core.Node("Root");
        var child = OnOff("Child", root);
        // The node has no graphic, so the alpha curves show nothing; the test relies on isOn
        // alone.
        var own = Make("Own", null, Plan(S.On, Linear(Q.Alpha, 0f, 1f)), Plan(S.Off, Linear(Q.Alpha, 1f, 0f)));
        own.Node.AddComponent<SimpleAnimParent>();
        child.Node.SetParent(own.Node, worldPositionStays: false);

        StaticMethod.CustomSetActive(own.Node, true);
        // The node has both components, and its own animation takes precedence: the child below
        // stays off.
        Assert.True(own.isOn);
        Assert.False(child.isOn);

        own.Node.GetComponent<SimpleAnimParent>()!.SetAnimAllChildren(false);
        // Called on the group directly, the walk includes the group's own node, not just its
        // descendants.
        Assert.False(own.isOn);

        // A group node without its own animation switches its subtree, leaving its own active flag.
        var groupOnly = new Engine.Core.Node("GroupOnly");
        groupOnly.AddComponent<SimpleAnimParent>();
        child.Node.SetParent(groupOnly, worldPositionStays: false);
        StaticMethod.CustomSetActive(groupOnly, true);
        Assert.True(child.isOn);
        StaticMethod.CustomSetActive(groupOnly, false);
        Assert.False(child.isOn);
        // Switching off goes through the child's animation, so the group node has to stay active
        // for that animation to be able to run.
        Assert.True(groupOnly.ActiveSelf);
    }
}
