/*
 * Tests the stage progress bar: where its marks are placed, how their status changes, and how they
 * ease, get rebuilt and vanish. Each test starts a HeadlessHost, builds a ProgressBarFixture
 * inside it and calls InitializeProgressBarInfo before it looks at any mark. Status calls set
 * targets at once, while the visible scale and colour move toward them only as host.Step runs
 * frames. Expected positions are written as fractions of the screen width W.
 */
using System.Numerics;
using Praline.Engine.Loop;
using Praline.Game.Flow;
using Praline.Game.UI;
using static Praline.Game.Flow.InGameStageName;

namespace Praline.Game.Tests.UI;

public class ProgressBarTests
{
    private const float W = ProgressBarFixture.Width;

    private static HeadlessHost Host() => new(ProgressBarFixture.Width, 800, AnimFixture.FrameTime);

    /// <summary>
    /// The bar spans W/4 to 3W/4, that is 120 to 360 pixels. Several marks divide that span evenly
    /// from end to end: four lie 80 apart (120, 200, 280, 360), five lie 60 apart. A single mark
    /// sits in the middle at 240, and with no marked stage the list is empty. Initialized,
    /// PuttingIn and TakingOut get no mark, so they take up no room in the spacing.
    /// </summary>
    public static TheoryData<InGameStageName[], float[]> Layouts => new()
    {
        { [Initialized, Tearing, PuttingIn, Melting, Dipping, TakingOut, ToppingSprinkle], [W / 4f, W * 5f / 12f, W * 7f / 12f, W * 3f / 4f] },
        { [Initialized, Tearing, PuttingIn, TakingOut, Dipping], [W / 4f, W * 3f / 4f] },
        { [Tearing, Melting, Dipping, ToppingSprinkle, ToppingRoll], [W / 4f, W * 3f / 8f, W / 2f, W * 5f / 8f, W * 3f / 4f] },
        { [Initialized, Melting], [W / 2f] },
        { [Initialized, PuttingIn], [] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void InitializeProgressBarInfo_MarkedStages_SpreadOverTheBarsScreenSpan(InGameStageName[] stages, float[] expectedX)
    {
        using var host = Host();
        var hud = new ProgressBarFixture(stages);

        hud.Info.InitializeProgressBarInfo();

        var marks = hud.Info.instProgressBarStepMarks;
        // Read before any frame has run, so the positions must already be right when
        // InitializeProgressBarInfo returns.
        Assert.Equal(expectedX, marks.Select(m => m.Node.Position.X), new FloatTolerance(1e-3f));
        // The UI layout of the next frames keeps them there.
        host.Step(2);
        Assert.Equal(expectedX, marks.Select(m => m.Node.Position.X), new FloatTolerance(1e-3f));
        var barY = hud.Bar.Node.Position.Y;
        Assert.All(marks, m => Assert.Equal(barY, m.Node.Position.Y, 3));
        Assert.All(marks, m => Assert.Same(hud.Marks, m.Node.Parent));
        // Marks follow the order of the stage list, not the order of MarkedSteps; the latter only
        // filters.
        Assert.Equal(stages.Where(ProgressBarInfo.MarkedSteps.Contains), marks.Select(m => m.thisStepName));

        // Canvas scale 0.5: the bar is 480 canvas units wide so that it covers 240 screen pixels.
        Assert.Equal(0.5f, hud.Bar.canvas!.scaleFactor);
        var onScreen = hud.Bar.rectTransform.GetWorldRect();
        Assert.Equal(W / 4f, onScreen.xMin, 3);
        Assert.Equal(W * 3f / 4f, onScreen.xMax, 3);
    }

    [Fact]
    public void StatusChanges_RefreshAndClear_SetTargetsAndIcons()
    {
        using var host = Host();
        var hud = new ProgressBarFixture(Initialized, Tearing, PuttingIn, Melting);
        hud.Info.InitializeProgressBarInfo();
        var tearing = hud.Info.GetProgressBarStepMark(Tearing)!;
        var melting = hud.Info.GetProgressBarStepMark(Melting)!;
        Assert.Same(hud.StageSprites[Tearing], tearing.iconImg!.sprite);
        // A mark that is not the current one aims for scale 0.35; the current one aims for 0.5, as
        // checked below.
        Assert.Equal(new Vector3(0.35f), tearing.targetTrScale);

        // PuttingIn has no mark, so both calls must pass without an exception and leave the
        // existing marks as they are.
        hud.Info.RefreshStep(PuttingIn);
        hud.Info.ClearCheck(PuttingIn);
        Assert.All(hud.Info.instProgressBarStepMarks, m => Assert.Equal(StepmarkStatusName.NotClearedYet, m.nowStepmarkStatusName));

        hud.Info.RefreshStep(Melting);
        hud.Info.ClearCheck(Tearing);

        Assert.Equal(StepmarkStatusName.NowDoing, melting.nowStepmarkStatusName);
        Assert.Equal(new Vector3(0.5f), melting.targetTrScale);
        // The icon's target comes from iconScaleFactor in the NowDoing plan, apart from the 0.5 of
        // the mark as a whole.
        Assert.Equal(new Vector3(1.2f), melting.iconTargetScale);
        Assert.Equal(StepmarkStatusName.ClearedAlready, tearing.nowStepmarkStatusName);
        // Clearing swaps the stage icon for the sprite of the ClearedAlready plan, and the mark
        // keeps the small size.
        Assert.Same(hud.Cleared, tearing.iconImg.sprite);
        Assert.Equal(new Vector3(0.35f), tearing.targetTrScale);
    }

    [Fact]
    public void Easing_EachFrame_ClosesTwelvePercentOfTheGap()
    {
        using var host = Host();
        var hud = new ProgressBarFixture(Tearing, Melting);
        hud.Info.InitializeProgressBarInfo();
        var mark = hud.Info.instProgressBarStepMarks[0];
        var background = mark.backgroundImg!;
        // Scale and colour are set by hand to known values away from their targets, so the gap to
        // close does not depend on how a new mark starts out.
        background.color = new Engine.Mathematics.Color(1f, 0f, 0f);
        mark.Node.LocalScale = Vector3.One;

        host.Step();

        // One frame moves the scale from 1 to 0.922. The grey target 0.5 of NotClearedYet pulls
        // red from 1 down to 0.94 and green from 0 up to 0.06.
        Assert.Equal(1f + ((0.35f - 1f) * 0.12f), mark.Node.LocalScale.X, 5);
        Assert.Equal(1f + ((0.5f - 1f) * 0.12f), background.color.r, 5);
        Assert.Equal(0.5f * 0.12f, background.color.g, 5);
    }

    [Fact]
    public void InitializeTwiceInOneFrame_KeepsOnlySecondSet()
    {
        using var host = Host();
        var hud = new ProgressBarFixture(Tearing, Melting, Dipping);
        hud.Info.InitializeProgressBarInfo();
        // ToList takes a copy, so the second build cannot change this set by working on the same
        // list.
        var first = hud.Info.instProgressBarStepMarks.ToList();

        hud.Info.InitializeProgressBarInfo();
        var second = hud.Info.instProgressBarStepMarks.ToList();

        Assert.Equal(3, second.Count);
        Assert.Empty(first.Intersect(second));
        // Destruction waits for the frame to run: the three old marks still hang under the
        // container beside the three new ones, and only the step below removes them.
        Assert.Equal(6, hud.Marks.ChildCount);
        host.Step();
        Assert.Equal(3, hud.Marks.ChildCount);
        Assert.All(first, m => Assert.True(m.IsDestroyed));
    }

    [Fact]
    public void ExitProgressBar_BarVanishesMarksShrinkAndNextBuildShowsBarAgain()
    {
        using var host = Host();
        var hud = new ProgressBarFixture(Tearing, Melting);
        hud.Info.InitializeProgressBarInfo();
        hud.Info.RefreshStep(Melting);
        // After 200 frames the remaining gap is multiplied by 0.88 to the power 200, about 8e-12,
        // so the mark has practically reached its target of 0.5.
        host.Step(200);
        var mark = hud.Info.instProgressBarStepMarks[1];
        Assert.Equal(0.5f, mark.Node.LocalScale.X, 4);

        hud.Info.ExitProgressBar();

        // The bar vanishes at once, without easing; the marks shrink over the following frames
        // instead.
        Assert.Equal(Vector3.Zero, hud.Bar.Node.LocalScale);
        var before = mark.Node.LocalScale.X;
        host.Step();
        // With target 0, closing 12 percent of the gap leaves 88 percent of the scale: 0.5, then
        // 0.44, then 0.3872.
        Assert.Equal(before * 0.88f, mark.Node.LocalScale.X, 5);
        host.Step();
        Assert.Equal(before * 0.88f * 0.88f, mark.Node.LocalScale.X, 5);
        Assert.Equal(StepmarkStatusName.None, hud.Info.instProgressBarStepMarks[0].nowStepmarkStatusName);

        // A new build has to undo the zero scale left by the exit, and the bar must again measure
        // 240 pixels, not some size derived from its collapsed state.
        hud.Info.InitializeProgressBarInfo();
        Assert.Equal(Vector3.One, hud.Bar.Node.LocalScale);
        Assert.Equal(W / 2f, hud.Bar.rectTransform.GetWorldRect().width, 3);
    }

    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance must share a hash code, and closeness cannot be mapped to
        /// buckets, so a constant is the one answer that agrees with Equals.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
