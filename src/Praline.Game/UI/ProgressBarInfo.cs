using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Timing;
using Praline.Engine.UI;
using Praline.Game.Common;
using Praline.Game.Flow;

namespace Praline.Game.UI;

/// <summary>
/// The HUD's step progress bar: one mark per main cooking step of the stage pattern, spread evenly
/// from a quarter to three quarters of the screen width, with the bar spanning exactly that range.
/// </summary>
/// <remarks>
/// The marks are placed in screen pixels (the HUD is a screen-space overlay); the bar's width is set
/// in its own units so that on screen it covers the same half of the screen whatever the canvas scale.
/// </remarks>
public sealed class ProgressBarInfo : Behaviour
{
    /// <summary>The stages that get a mark; the rest never do.</summary>
    public static readonly IReadOnlyList<InGameStageName> MarkedSteps =
    [
        InGameStageName.Tearing,
        InGameStageName.Melting,
        InGameStageName.Dipping,
        InGameStageName.ToppingSprinkle,
        InGameStageName.ToppingRoll,
    ];

    public StepMarkPlan[] stepMarkPlans = [];
    public ProgressBarStepMark? progressBarStepMarkTemplate;
    public Image? progressbarRect;
    public Node? progressBarStepMarksTr;
    public List<ProgressBarStepMark> instProgressBarStepMarks = [];

    // The bar's own scale as designed, brought back on each build after a hide set it to nothing.
    [NonSerialized]
    private Vector3? barScale;

    /// <summary>
    /// Rebuilds the bar for the stage plans of the stage manager: the old marks go at the end of the
    /// frame, a new mark per marked stage in stage-plan order (a stage listed twice gets two).
    /// </summary>
    public void InitializeProgressBarInfo()
    {
        instProgressBarStepMarks.Clear();
        StaticMethod.DestroyAllChildren(progressBarStepMarksTr);

        var steps = new List<InGameStageName>();
        if (StageManager.Instance?.inGameStagePlans is { } plans)
        {
            foreach (var plan in plans)
            {
                if (plan is not null && MarkedSteps.Contains(plan.inGameStageName))
                {
                    steps.Add(plan.inGameStageName);
                }
            }
        }

        float width = Screen.Width;
        var barY = 0f;
        if (progressbarRect.Alive())
        {
            var barNode = progressbarRect.Node;
            barScale ??= barNode.LocalScale;
            barNode.LocalScale = barScale.Value;
            SizeBar(progressbarRect.rectTransform, width * 0.5f);
            barY = barNode.Position.Y;
        }

        var n = steps.Count;
        for (var i = 0; i < n; i++)
        {
            if (!progressBarStepMarkTemplate.Alive())
            {
                break;
            }

            var mark = EngineObject.Instantiate(progressBarStepMarkTemplate);
            mark.ownerBar = this;
            mark.thisStepName = steps[i];
            mark.ApplyStep(StepmarkStatusName.NotClearedYet);

            // A single mark sits in the middle of the range.
            var along = n > 1 ? (float)i / (n - 1) : 0.5f;
            var x = Mathx.Lerp((width * 0.5f) - (width * 0.25f), (width * 0.5f) + (width * 0.25f), along);
            mark.Node.Position = new Vector3(x, barY, 0f);
            instProgressBarStepMarks.Add(mark);
            mark.Node.SetParent(progressBarStepMarksTr, worldPositionStays: true);
        }
    }

    /// <summary>The first mark of <paramref name="nowStepName"/> becomes NowDoing; without one nothing happens.</summary>
    public void RefreshStep(InGameStageName nowStepName) =>
        GetProgressBarStepMark(nowStepName)?.ApplyStep(StepmarkStatusName.NowDoing);

    /// <summary>The first mark of <paramref name="previousStepName"/> becomes ClearedAlready; without one nothing happens.</summary>
    public void ClearCheck(InGameStageName previousStepName) =>
        GetProgressBarStepMark(previousStepName)?.ApplyStep(StepmarkStatusName.ClearedAlready);

    /// <summary>Hides the bar at once; the marks shrink away over the following frames.</summary>
    public void ExitProgressBar()
    {
        if (progressbarRect.Alive())
        {
            barScale ??= progressbarRect.Node.LocalScale;
            progressbarRect.Node.LocalScale = Vector3.Zero;
        }

        foreach (var mark in instProgressBarStepMarks)
        {
            if (mark.Alive())
            {
                mark.ApplyStep(StepmarkStatusName.None);
            }
        }
    }

    public ProgressBarStepMark? GetProgressBarStepMark(InGameStageName stepName)
    {
        foreach (var mark in instProgressBarStepMarks)
        {
            if (mark.Alive() && mark.thisStepName == stepName)
            {
                return mark;
            }
        }

        return null;
    }

    public StepMarkPlan? GetStepMarkPlan(StepmarkStatusName status)
    {
        foreach (var plan in stepMarkPlans)
        {
            if (plan is not null && plan.stepmarkStatusName == status)
            {
                return plan;
            }
        }

        return null;
    }

    /// <summary>Sets the bar's width so that it covers <paramref name="screenPixels"/> on screen, keeping its anchors.</summary>
    private static void SizeBar(RectTransform rect, float screenPixels)
    {
        var scale = rect.Node.LossyScale.X;
        rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, scale > 0f ? screenPixels / scale : screenPixels);
    }
}
