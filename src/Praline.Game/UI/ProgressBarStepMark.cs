using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.UI;
using Praline.Game.Flow;

namespace Praline.Game.UI;

/// <summary>
/// One mark of the step progress bar. Its status sets targets; every frame the mark's scale, its
/// background colour and its icon's scale close 12% of the gap to them (per frame, not per second).
/// </summary>
public sealed class ProgressBarStepMark : Behaviour
{
    /// <summary>The fraction of the remaining gap closed each frame.</summary>
    public const float EasePerFrame = 0.12f;

    /// <summary>Kept for the designers' data; nothing reads it.</summary>
    public bool active;
    public StepmarkStatusName nowStepmarkStatusName;
    public InGameStageName thisStepName;
    public Image? backgroundImg;
    public Image? iconImg;
    public Color backgroundTargetColor;
    public Vector3 iconTargetScale;
    public Vector3 targetTrScale;

    /// <summary>The bar whose status plans this mark follows: the one that built it, else the scene's (the UI manager's).</summary>
    [NonSerialized]
    internal ProgressBarInfo? ownerBar;

    private ProgressBarInfo? Bar => ownerBar.Alive() ? ownerBar : EngineObject.FindFirst<ProgressBarInfo>();

    /// <summary>
    /// Sets the status and its targets: the mark's scale (0 for None, 0.5 for NowDoing, 0.35
    /// otherwise), the background colour and icon scale of the status's plan, and the icon sprite
    /// (the cleared sprite, or the stage's own icon; None keeps the icon). Nothing moves at once.
    /// </summary>
    public void ApplyStep(StepmarkStatusName _stepmarkName)
    {
        nowStepmarkStatusName = _stepmarkName;
        targetTrScale = new Vector3(_stepmarkName switch
        {
            StepmarkStatusName.None => 0f,
            StepmarkStatusName.NowDoing => 0.5f,
            _ => 0.35f,
        });

        // A status without a plan, or a stage without a plan, is a content error; the mark then
        // keeps what it had rather than failing the stage sequence.
        var plan = Bar?.GetStepMarkPlan(_stepmarkName);
        if (plan is not null)
        {
            backgroundTargetColor = plan.backgroundColor;
            iconTargetScale = new Vector3(plan.iconScaleFactor);
        }

        if (!iconImg.Alive())
        {
            return;
        }

        switch (_stepmarkName)
        {
            case StepmarkStatusName.ClearedAlready when plan is not null:
                iconImg.sprite = plan.clearedSprite;
                break;
            case StepmarkStatusName.NowDoing:
            case StepmarkStatusName.NotClearedYet:
                if (StageManager.Instance?.GetInGameStagePlan(thisStepName) is { } stagePlan)
                {
                    iconImg.sprite = stagePlan.stepSprite;
                }

                break;
        }
    }

    public void InitializeStepMark(InGameStageName stepName)
    {
        thisStepName = stepName;
        ApplyStep(StepmarkStatusName.NotClearedYet);
    }

    protected override void Update()
    {
        Node.LocalScale += (targetTrScale - Node.LocalScale) * EasePerFrame;
        if (backgroundImg.Alive())
        {
            backgroundImg.color = Color.Lerp(backgroundImg.color, backgroundTargetColor, EasePerFrame);
        }

        if (iconImg.Alive())
        {
            var icon = iconImg.Node;
            icon.LocalScale += (iconTargetScale - icon.LocalScale) * EasePerFrame;
        }
    }
}
