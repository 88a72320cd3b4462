/*
 * Tests SimpleAnim playback over time: switching on and off, the After loop, smoothing,
 * pressability and destruction. SetAnim takes the target state and whether to ease to the start
 * values first; it starts a routine that makes its first pass inside the call and one more with
 * each host.Step. Host fixes the frame time at 1/64 second, so a curve at speed s advances s/64
 * per pass and scales can be predicted exactly. While a switch runs, isAnimChanging is true and
 * the image takes no presses.
 */
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.UI;
using Praline.Game.UI;
using static Praline.Game.Tests.UI.AnimFixture;
using Q = Praline.Game.UI.AnimCurv_ControlThingEnum;
using S = Praline.Game.UI.AnimCurv_SituationEnum;

namespace Praline.Game.Tests.UI;

public class SimpleAnimPlaybackTests
{
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(450, 800, FrameTime);
        // One frame first, so the smoothed frame time is the fixed frame time.
        host.Step();
        return host;
    }

    /// <summary>An element with a button and its image; scale 0 to 1 on, 1 to 0 off, at <paramref name="speed"/>.</summary>
    private static SimpleAnim OnOffButton(float speed, params AnimCurvPlan[] extra)
    {
        var plans = new List<AnimCurvPlan>
        {
            Plan(S.On, Linear(Q.LocalScale, 0f, 1f, speed)),
            Plan(S.Off, Linear(Q.LocalScale, 1f, 0f, speed)),
        };
        plans.AddRange(extra);
        return Make(n =>
        {
            n.AddComponent<Image>();
            n.AddComponent<Button>();
        }, [.. plans]);
    }

    [Fact]
    public void SetAnim_OnOffElement_PlaysOnceBlocksPressesUntilDone()
    {
        using var host = Host();
        var anim = OnOffButton(speed: 2f);
        var image = anim.Node.GetComponent<Image>()!;
        // An element with an Off plan wakes in its off state: not pressable and at scale 0.
        Assert.False(image.raycastTarget);
        Assert.Equal(0f, anim.Node.LocalScale.X);

        // Switching off what is already off starts no routine at all.
        anim.SetAnim(false, false);
        Assert.Null(anim.nowAnimRoutine);

        anim.SetAnim(true, false);
        var first = anim.nowAnimRoutine;
        // A repeated request in the same direction is ignored: the routine below is the same
        // object, so progress is not lost.
        anim.SetAnim(true, false);

        Assert.Same(first, anim.nowAnimRoutine);
        Assert.True(anim.isOn);
        Assert.True(anim.isAnimChanging);
        // Speed 2 at 1/64 s: 1/32 per pass, the first pass inside SetAnim, the 32nd reaches 1.
        host.Step(30);
        Assert.True(anim.isAnimChanging);
        Assert.False(image.raycastTarget);
        Assert.Equal(31f / 32f, anim.Node.LocalScale.X, 5);
        host.Step();
        Assert.False(anim.isAnimChanging);
        Assert.True(image.raycastTarget);
        // isOn was already true during the switch; only isAnimChanging and raycastTarget change
        // when it completes.
        Assert.True(anim.isOn);
        Assert.Equal(1f, anim.Node.LocalScale.X, 5);
    }

    [Fact]
    public void SetAnim_OnOnlyElement_RestartsFromStartAndFallsBackOff()
    {
        using var host = Host();
        var anim = Make(n =>
        {
            n.AddComponent<Image>();
            n.AddComponent<Button>();
        }, Plan(S.On, Linear(Q.LocalScale, 1f, 2f, speed: 4f)));
        var image = anim.Node.GetComponent<Image>()!;

        anim.SetAnim(true, false);
        host.Step(5);
        // Six passes of 1/16 have run, one in SetAnim and five in the steps, so the scale is
        // 1.375.
        Assert.True(anim.Node.LocalScale.X > 1.3f);
        anim.SetAnim(true, false);
        // Without an Off plan a second SetAnim(true) restarts instead of being ignored: the scale
        // drops from 1.375 to the first pass, 1.0625.
        Assert.Equal(1f + (1f / 16f), anim.Node.LocalScale.X, 5);
        Assert.True(anim.isOn);

        host.Step(20);
        // Sixteen passes finish the plan, well within 20 frames. The element then counts as off
        // again, ready to be triggered anew, yet it stays pressable.
        Assert.False(anim.isOn);
        Assert.False(anim.isAnimChanging);
        Assert.True(image.raycastTarget);

        anim.SetAnim(true, false);
        host.Step(3);
        var halted = anim.Node.LocalScale.X;
        anim.SetAnim(false, false);
        host.Step(5);
        // There is no Off plan to play, so switching off merely halts the routine: the scale stays
        // where the fourth pass left it, at 1.25, and the image stops taking presses.
        Assert.Equal(halted, anim.Node.LocalScale.X);
        Assert.False(image.raycastTarget);
        Assert.False(anim.isOn);
    }

    [Fact]
    public void AfterOnlyElement_BeforeFirstFrame_IsOnAndLoopsUntilOff()
    {
        using var host = Host();
        var after = Plan(S.After, Linear(Q.PositionX, 0f, 10f, speed: 4f));
        after.useInfiniteLoop = true;
        var anim = Make(null, after);
        // An element with only an After plan turns itself on, but not on waking; that happens
        // during its first frame.
        Assert.False(anim.isOn);

        host.Step();
        Assert.True(anim.isOn);
        Assert.False(anim.isAnimChanging);

        var seen = new List<float>();
        // One loop takes 16 passes at speed 4, so 40 frames cover two full loops and both ends of
        // the 0 to 10 range.
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            seen.Add(anim.Node.LocalPosition.X);
        }

        // Wraps back toward 0 every 16 passes.
        Assert.Contains(seen, x => x < 1f);
        Assert.Contains(seen, x => x > 9f);

        anim.SetAnim(false, false);
        // One frame passes before the position is taken; what the test demands is that it stands
        // still from then on.
        host.Step();
        var stopped = anim.Node.LocalPosition.X;
        host.Step(10);
        Assert.Equal(stopped, anim.Node.LocalPosition.X);
    }

    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(false, 1, true)]
    [InlineData(false, 5, true)]
    [InlineData(true, 0, true)]
    public void AfterPlan_OnOffElement_LoopsOnlyWithCountOrInfinite(bool infinite, int count, bool loops)
    {
        using var host = Host();
        var after = Plan(S.After, Linear(Q.PositionY, 100f, 200f, speed: 8f));
        after.useInfiniteLoop = infinite;
        after.loopingCount = count;
        var anim = OnOffButton(8f, after);

        anim.SetAnim(true, false);
        // The On plan at speed 8 needs eight passes, one inside SetAnim and seven in steps, so
        // sampling starts after it has finished.
        host.Step(8);
        // The set keeps distinct values only, so more than one means that Y moved. It does not
        // tell how many loops ran: counts 1 and 5 give the same result.
        var samples = new HashSet<float>();
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            samples.Add(anim.Node.LocalPosition.Y);
        }

        Assert.True(anim.isOn);
        Assert.Equal(loops, samples.Count > 1);
    }

    [Fact]
    public void SetAnimOff_DuringAfterLoop_OffStartsAtItsBakedStartAndLoopEnds()
    {
        using var host = Host();
        var after = Plan(S.After, Linear(Q.LocalScale, 1f, 1.5f, speed: 2f));
        after.useInfiniteLoop = true;
        var anim = OnOffButton(8f, after);
        // Taken before anything plays, to show that the start of the Off plan is fixed on waking
        // and not read from the enlarged scale at the moment of switching off.
        var offStart = anim.GetAnimCurvPlan(S.Off)!.standardValues_start[0].standardValue;

        anim.SetAnim(true, false);
        host.Step(20);
        Assert.True(anim.Node.LocalScale.X > 1f);

        anim.SetAnim(false, false);
        // Baked start 1, then the first pass of the Off plan at speed 8: 1 - 1/8.
        Assert.Equal(1f, offStart);
        Assert.Equal(1f - (1f / 8f), anim.Node.LocalScale.X, 5);
        Assert.False(anim.isOn);

        // Seven more passes complete the Off plan. The five frames after that would reveal an
        // After loop that was still running, as it would lift the scale above 0 again.
        host.Step(10);
        Assert.Equal(0f, anim.Node.LocalScale.X, 5);
        Assert.False(anim.isAnimChanging);
        host.Step(5);
        Assert.Equal(0f, anim.Node.LocalScale.X, 5);
    }

    [Fact]
    public void Playback_SecondCurveWithZeroSpeed_NeverCompletes()
    {
        using var host = Host();
        // On waking only the first curve of a quantity gets a default speed, so the second scale
        // curve stays at 0 and makes no progress.
        var on = Plan(S.On, Linear(Q.LocalScale, 0f, 1f, speed: 8f), Linear(Q.LocalScale, 0f, 1f, speed: 0f));
        var anim = Make(n =>
        {
            n.AddComponent<Image>();
            n.AddComponent<PointerTrigger>();
        }, on, Plan(S.Off, Linear(Q.LocalScale, 1f, 0f)));

        anim.SetAnim(true, false);
        host.Step(100);

        // The first curve is done after eight passes, but the plan waits for every curve. The
        // switch is therefore still running after 100 frames, and the image is still blocked.
        Assert.True(anim.isAnimChanging);
        Assert.False(anim.Node.GetComponent<Image>()!.raycastTarget);
        Assert.Equal(0f, on.animCurvInfos[1].playSpeedPerone);
    }

    [Fact]
    public void SetAnim_WithSmooth_EasesToStartValuesOverFifteenHundredths()
    {
        using var host = Host();
        var anim = OnOffButton(speed: 1f);
        // A scale between the two end states, so that there is a visible gap to the On plan's
        // start value 0.
        anim.Node.LocalScale = new System.Numerics.Vector3(0.5f);

        anim.SetAnim(true, true);
        // First smooth pass: 1/64 of 0.15 s from 0.5 toward the On start value 0.
        Assert.Equal(0.5f * (1f - (1f / 64f / 0.15f)), anim.Node.LocalScale.X, 4);
        host.Step(8);
        // 9 passes: 0.140625 s, not yet past 0.15.
        Assert.True(anim.Node.LocalScale.X > 0f);
        host.Step();
        // Past 0.15 s: the target is written exactly, the On plan jumps to its start and takes its first pass.
        Assert.Equal(1f / 64f, anim.Node.LocalScale.X, 5);
    }

    [Fact]
    public void StatusOperations_MissingPlans_LogAndChangeNothing()
    {
        using var host = Host();
        var anim = Make("NoOff", n =>
        {
            n.AddComponent<Image>().raycastTarget = true;
            n.AddComponent<Button>();
        }, Plan(S.On, Linear(Q.LocalScale, 0f, 1f)), Plan(S.After, Linear(Q.Alpha, 0f, 1f)));
        // Dropped so that the search below sees only what the two calls log, not messages from
        // waking.
        host.Log.Clear();

        anim.SetStartStatus();
        anim.CopyAnimCurvPlanReversed();

        Assert.Contains(host.Log.Entries, e => e.Message == "NoOff이 이상");
        // The image was set up as pressable, so false shows that it has been turned off even
        // though the Off plan is missing.
        Assert.False(anim.Node.GetComponent<Image>()!.raycastTarget);
        // Copying needs both plans: no Off plan is created, and the On plan keeps its single
        // curve.
        Assert.Null(anim.GetAnimCurvPlan(S.Off));
        Assert.Single(anim.GetAnimCurvPlan(S.On)!.animCurvInfos);
    }

    [Fact]
    public void CopyAnimCurvPlanReversed_OnAndOff_OffBecomesReversedOnWithFreshProgress()
    {
        using var host = Host();
        var anim = OnOffButton(speed: 5f);
        var off = anim.GetAnimCurvPlan(S.Off)!;
        var before = off.standardValues_start;

        anim.CopyAnimCurvPlanReversed();

        // The copy replaces the curves of the Off plan instead of adding to them.
        var info = Assert.Single(off.animCurvInfos);
        // The old Off curve also ran from 1 to 0, so its values alone would not show a
        // replacement. The speed does: it was 5 in both plans, and the new curve starts with 0.
        Assert.Equal(0f, info.playSpeedPerone);
        Assert.Equal(1f, info.animCurv.Evaluate(0f));
        Assert.Equal(0f, info.animCurv.Evaluate(1f));
        // The baked values are not computed again; the plan keeps the same list as before the
        // copy.
        Assert.Same(before, off.standardValues_start);
    }

    [Fact]
    public void Destroy_WhilePlaying_StopsPlayback()
    {
        using var host = Host();
        var anim = OnOffButton(speed: 1f);
        anim.SetAnim(true, false);
        // Held here because the component may let go of its own reference once it is destroyed.
        var routine = anim.nowAnimRoutine!;

        EngineObject.Destroy(anim.Node);
        // Destruction is carried out when the frame runs, so the checks have to come after a step.
        host.Step();

        Assert.True(routine.IsDone);
        Assert.True(anim.IsDestroyed);
    }

    [Fact]
    public void Destroy_ShownElementAlone_WritesTheSwitchOffsFirstFrame()
    {
        using var host = Host();
        var anim = OnOffButton(speed: 2f);
        anim.SetAnim(true, false);
        // The On plan needs 32 passes at speed 2, so after 40 frames the element is fully shown.
        host.Step(40);
        var image = anim.Node.GetComponent<Image>()!;
        Assert.Equal(1f, anim.Node.LocalScale.X, 5);
        Assert.True(image.raycastTarget);

        // The component goes, the node stays: it shows one frame of the Off plan (1 to 0 at twice
        // a second) from then on, and is no longer pressable.
        EngineObject.Destroy(anim);
        host.Step(3);

        // Three frames ran, but only a single pass of the Off plan shows, 1 - 2/64 = 0.96875: the
        // scale is written once and no routine carries it on.
        Assert.Equal(1f - (2f * FrameTime), anim.Node.LocalScale.X, 5);
        Assert.False(image.raycastTarget);
        Assert.Null(anim.nowAnimRoutine);
    }

    [Fact]
    public void Destroy_ShownElementsNode_MakesNoGarbage()
    {
        using var host = Host();
        // Returns an element whose On plan has finished, so destroying it goes through the
        // switch-off that a shown element gets.
        SimpleAnim Shown()
        {
            var a = OnOffButton(speed: 2f);
            a.SetAnim(true, false);
            host.Step(40);
            return a;
        }

        // The first one warms up what a destroy runs; the second is counted.
        EngineObject.Destroy(Shown().Node);
        host.Step();
        var anim = Shown();

        // The counter covers this thread alone and is read on both sides of the destroy and its
        // frame. Building the element stays before the first reading and the assertions after the
        // second, since both may allocate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        EngineObject.Destroy(anim.Node);
        host.Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(anim.IsDestroyed);
        // The limit is exactly zero, so an allocation anywhere in the stepped frame fails this
        // test too, not only one in SimpleAnim.
        Assert.Equal(0, allocated);
    }
}
