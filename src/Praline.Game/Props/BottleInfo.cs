using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Curves;
using Praline.Engine.Deform;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Game.UI;

namespace Praline.Game.Props;

/// <summary>
/// The pack of solid pieces: eases toward its status plan, bends its tear-off top while the player
/// tears, throws the top away and launches pieces toward the bowl. The flow decides when.
/// </summary>
public sealed partial class BottleInfo : Behaviour
{
    /// <summary>How far the pack is torn; 0 is closed, tearing ends at 1.</summary>
    public float tearingPerone;

    /// <summary>The tear-off top; carries the bend deformer and its host.</summary>
    public Node? openPart;

    public Node? bodySkin;

    /// <summary>The template piece, hidden at set-up and cloned for each poured piece.</summary>
    public Node? solidObjectFBX;

    /// <summary>Spawn volume: pieces appear inside its world bounds.</summary>
    public Collider? solidObjectGizmoCollider;

    public BottlePlan[] bottlePlans = [];
    public BottlePlan? nowBottlePlan;

    /// <summary>The pack's shake while pouring.</summary>
    public SimpleAnim? shakeAnim;

    public Vector3 bendOffset;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 bendGizmoRot;

    /// <summary>Gizmo x at the end of the gizmo curve.</summary>
    public float movePosX = -4f;

    /// <summary>Tearing fraction to the fraction of <see cref="movePosX"/> by which the gizmo shifts.</summary>
    public Curve gizmoPosCurve = new();

    /// <summary>Bend angle in degrees at tearing fraction 1.</summary>
    public float angleMax;

    public Vector3 targetPos;

    [NonSerialized]
    private bool openPartCastAway;

    /// <summary>The open part's bend deformer, looked up each time; null when it has none.</summary>
    public BendDeformer? OpenPartBendDeformer => openPart.Alive() ? openPart!.GetComponent<BendDeformer>() : null;

    /// <summary>The first plan with that status, in array order; null when there is none.</summary>
    public BottlePlan? GetBottlePlan(BottleStatusName statusName)
    {
        foreach (var plan in bottlePlans)
        {
            if (plan is not null && plan.statusName == statusName)
            {
                return plan;
            }
        }

        return null;
    }

    /// <summary>Chooses the plan the per-frame easing heads for; nothing moves at once.</summary>
    public void SetBottleStatus(BottleStatusName statusName) => nowBottlePlan = GetBottlePlan(statusName);

    /// <summary>Takes the plans, hides the template piece and makes sure the open part can bend.</summary>
    public void InitializeBottle(BottlePlan[] _bottlePlans)
    {
        bottlePlans = _bottlePlans ?? [];
        nowBottlePlan = GetBottlePlan(BottleStatusName.Initialized);
        solidObjectFBX?.SetActive(false);

        if (!openPart.Alive() || openPart!.GetComponent<BendDeformer>() is not null)
        {
            return;
        }

        var bend = openPart.AddComponent<BendDeformer>();
        bend.Offset = bendOffset;
        bend.GizmoRotation = bendGizmoRot;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var plan = nowBottlePlan;
        if (plan is null)
        {
            return;
        }

        // The factor is applied once per frame on purpose: the designers tuned the approach per frame.
        var factor = Mathx.Clamp01(plan.speed);
        if (plan.properTr.Alive())
        {
            var node = Node;
            var p = node.LocalPosition;
            node.LocalPosition = p + ((plan.properTr!.Position - p) * factor);
            node.LocalRotation = Mathx.Nlerp(node.LocalRotation, plan.properTr.LocalRotation, factor);
        }

        shakeAnim?.SetAnim(plan.statusName == BottleStatusName.PuttingIn, false);
    }
}
