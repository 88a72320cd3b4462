using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Game.Common;
using Praline.Game.Flow;

namespace Praline.Game.Props;

/// <summary>
/// The stir stick: its root follows the stirring finger, its skin eases toward the status plan's pose
/// relative to the root.
/// </summary>
public sealed class StirStick : Behaviour
{
    public StirStickPlan[] stirStickPlans = [];
    public StirStickPlan? nowStirStickPlan;

    /// <summary>The visible stick, a child of the root; carries the stick's collider.</summary>
    public Node? stirSkin;

    public Collider? StirCollider => stirSkin.Alive() ? stirSkin!.GetComponent<Collider>() : null;

    /// <inheritdoc />
    protected override void Awake()
    {
        var sm = StageManager.Instance;
        if (sm is not null)
        {
            StaticMethod.SetLayerRecursively(Node, sm.stirStickLayerMask);
        }
    }

    public StirStickPlan? GetStirStickPlan(StirStickStatus status)
    {
        foreach (var plan in stirStickPlans)
        {
            if (plan is not null && plan.sceneName == status)
            {
                return plan;
            }
        }

        return null;
    }

    /// <summary>Takes the plan for <paramref name="status"/> and puts the root back at the melting zone.</summary>
    public void SetStirStickPlan(StirStickStatus status)
    {
        nowStirStickPlan = GetStirStickPlan(status);
        var zone = StageManager.Instance?.GetInGameStagePlan(InGameStageName.Melting)?.properZoneTr;
        if (zone.Alive())
        {
            Node.Position = zone!.Position;
        }
    }

    public void InitializeStirStick(StirStickPlan[] _stirStickPlans)
    {
        stirStickPlans = _stirStickPlans ?? [];
        SetStirStickPlan(StirStickStatus.Initialized);
    }

    public void UpdateStirStickPos(Vector3 placeToBe) => Node.Position = placeToBe;

    /// <inheritdoc />
    protected override void Update()
    {
        var plan = nowStirStickPlan;
        if (plan is null || !plan.properTr.Alive() || !stirSkin.Alive())
        {
            return;
        }

        var factor = Mathx.Clamp01(plan.speed);
        var lp = stirSkin!.LocalPosition;
        stirSkin.LocalPosition = lp + ((plan.properTr!.LocalPosition - lp) * factor);
        stirSkin.LocalRotation = Mathx.Nlerp(stirSkin.LocalRotation, plan.properTr.LocalRotation, factor);
    }
}
