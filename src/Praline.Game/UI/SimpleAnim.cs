using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Routines;
using Praline.Engine.UI;
using Praline.Game.Common;

namespace Praline.Game.UI;

/// <summary>
/// Animates the scale, alpha and position of its own node from curves grouped in plans: what plays
/// when the element is switched on, when it is switched off, and what loops after it has come on.
/// The game switches it with <see cref="SetAnim"/> (or <see cref="StaticMethod.CustomSetActive(Node?, bool)"/>)
/// and reads <see cref="isOn"/>.
/// </summary>
/// <remarks>
/// The graphics of the node are cached by <see cref="GetThisUIDiskProperties"/>; every read and write
/// of a quantity goes through that cache, which <see cref="SetAnim"/> and the status operations refresh.
/// Main thread only.
/// </remarks>
public sealed partial class SimpleAnim : Behaviour
{
    /// <summary>The declared quantities, in declaration order; baked value lists follow this order.</summary>
    public static readonly IReadOnlyList<AnimCurv_ControlThingEnum> DeclaredControlThings =
    [
        AnimCurv_ControlThingEnum.LocalScale,
        AnimCurv_ControlThingEnum.Alpha,
        AnimCurv_ControlThingEnum.PositionX,
        AnimCurv_ControlThingEnum.PositionY,
        AnimCurv_ControlThingEnum.PositionZ,
    ];

    private Node? tr;
    private Image? img;
    private RawImage? rawImg;
    private Label? textLabel;
    private bool isContainTextLabel;
    private bool isContainImage;
    private bool isContainRawImg;

    public List<AnimCurvPlan> animCurvPlans = [];

    /// <summary>The playback routine started last; kept after it ends, replaced by the next one. A clone starts without.</summary>
    [NonSerialized]
    public Routine? nowAnimRoutine;

    /// <summary>Whether the element is on. The stage sequence waits for a next button's flag to fall back to false.</summary>
    [NonSerialized]
    public bool isOn;

    /// <summary>True while the on or off plan of a playback runs.</summary>
    [NonSerialized]
    public bool isAnimChanging;

    private bool HasUiGraphic => isContainTextLabel || isContainImage || isContainRawImg;

    /// <summary>The label, else the image, else the raw image of the node (as last cached).</summary>
    private Graphic? TargetGraphic => isContainTextLabel ? textLabel : isContainImage ? img : isContainRawImg ? rawImg : null;

    /// <summary>The first plan with <paramref name="situation"/>, or null; later plans of the same situation are never used.</summary>
    public AnimCurvPlan? GetAnimCurvPlan(AnimCurv_SituationEnum situation)
    {
        foreach (var plan in animCurvPlans)
        {
            if (plan.animCurv_situationEnum == situation)
            {
                return plan;
            }
        }

        return null;
    }

    /// <summary>Caches the node and its label, image and raw image, and whether each is there.</summary>
    public void GetThisUIDiskProperties()
    {
        tr = Node;
        img = tr.GetComponent<Image>();
        rawImg = tr.GetComponent<RawImage>();
        textLabel = tr.GetComponent<Label>();
        isContainImage = img is not null;
        isContainRawImg = rawImg is not null;
        isContainTextLabel = textLabel is not null;
    }

    /// <summary>Writes <paramref name="targetValue"/> to one quantity of the node; undeclared quantities are ignored.</summary>
    public void MakeAnimCurvTr(AnimCurv_ControlThingEnum q, float targetValue)
    {
        var node = tr ?? Node;
        var graphic = TargetGraphic;
        switch (q)
        {
            case AnimCurv_ControlThingEnum.LocalScale:
                node.LocalScale = new Vector3(targetValue);
                break;
            case AnimCurv_ControlThingEnum.Alpha:
                if (graphic.Alive())
                {
                    graphic.color = StaticMethod.ModifiedAlpha(graphic.color, targetValue);
                }

                break;
            case AnimCurv_ControlThingEnum.PositionX when HasUiGraphic:
                if (graphic.Alive())
                {
                    var rt = graphic.rectTransform;
                    rt.anchoredPosition = StaticMethod.ModifiedX(rt.anchoredPosition, targetValue);
                }

                break;
            case AnimCurv_ControlThingEnum.PositionX:
                node.LocalPosition = StaticMethod.ModifiedX(node.LocalPosition, targetValue);
                break;
            case AnimCurv_ControlThingEnum.PositionY when HasUiGraphic:
                if (graphic.Alive())
                {
                    var rt = graphic.rectTransform;
                    rt.anchoredPosition = StaticMethod.ModifiedY(rt.anchoredPosition, targetValue);
                }

                break;
            case AnimCurv_ControlThingEnum.PositionY:
                node.LocalPosition = StaticMethod.ModifiedY(node.LocalPosition, targetValue);
                break;
            case AnimCurv_ControlThingEnum.PositionZ when !HasUiGraphic:
                node.LocalPosition = StaticMethod.ModifiedZ(node.LocalPosition, targetValue);
                break;
        }
    }

    /// <summary>Reads the current value of one quantity (0 for undeclared ones).</summary>
    public float GetNowStandardValue(AnimCurv_ControlThingEnum q)
    {
        var node = tr ?? Node;
        var graphic = TargetGraphic;
        return q switch
        {
            AnimCurv_ControlThingEnum.LocalScale => node.LocalScale.X,
            AnimCurv_ControlThingEnum.Alpha => graphic.Alive() ? graphic.color.a : 1f,
            AnimCurv_ControlThingEnum.PositionX => HasUiGraphic ? AnchoredOf(graphic).X : node.LocalPosition.X,
            AnimCurv_ControlThingEnum.PositionY => HasUiGraphic ? AnchoredOf(graphic).Y : node.LocalPosition.Y,
            AnimCurv_ControlThingEnum.PositionZ => HasUiGraphic ? 0f : node.LocalPosition.Z,
            _ => 0f,
        };
    }

    /// <summary>Writes each value of <paramref name="values"/>, in list order.</summary>
    public void InitializeTrByStandardValue(List<StandardValue> values)
    {
        foreach (var v in values)
        {
            MakeAnimCurvTr(v.controlThingEnums, v.standardValue);
        }
    }

    /// <summary>Evaluates the curve at <paramref name="delTime"/> (as given, also outside 0..1) and writes it to the curve's quantity.</summary>
    public void UpdateThisAnimCurv(AnimCurvInfo info, float delTime)
    {
        if (info?.animCurv is null || !IsDeclared(info.animCurv_controlThing))
        {
            return;
        }

        MakeAnimCurvTr(info.animCurv_controlThing, info.animCurv.Evaluate(delTime));
    }

    /// <summary>Writes every curve of the plan at the same time, in list order (a later curve of the same quantity wins).</summary>
    public void UpdateAnimCurvPlan(AnimCurvPlan plan, float delTime)
    {
        var infos = plan.animCurvInfos;
        for (var i = 0; i < infos.Count; i++)
        {
            UpdateThisAnimCurv(infos[i], delTime);
        }
    }

    internal static bool IsDeclared(AnimCurv_ControlThingEnum q) => q is AnimCurv_ControlThingEnum.LocalScale
        or AnimCurv_ControlThingEnum.Alpha
        or AnimCurv_ControlThingEnum.PositionX
        or AnimCurv_ControlThingEnum.PositionY
        or AnimCurv_ControlThingEnum.PositionZ;

    private static Vector2 AnchoredOf(Graphic? graphic) => graphic.Alive() ? graphic.rectTransform.anchoredPosition : Vector2.Zero;
}
