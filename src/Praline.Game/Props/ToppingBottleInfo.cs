using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;
using Praline.Engine.Timing;
using Praline.Game.Common;
using Praline.Game.Flow;

namespace Praline.Game.Props;

/// <summary>A topping shaker: rests on the plate's shelf, follows the finger and sprinkles while emitting.</summary>
public sealed partial class ToppingBottleInfo : Behaviour
{
    /// <summary>Toppings per emission.</summary>
    public int toppingSpawnCountAtOnce;

    /// <summary>Seconds between emissions while emitting.</summary>
    public float emitDelay;

    /// <summary>The visible shaker; its local rotation follows the plan.</summary>
    public Node? skin;

    public ToppingInfo? thisToppingInfoTemplate;

    /// <summary>Emission volume: toppings appear inside its world bounds.</summary>
    public Collider? emitGizmoRangeCollider;

    /// <summary>World position the shaker eases toward.</summary>
    public Vector3 targetPos;

    private Vector3 initialPos;

    /// <summary>Emission timer in seconds: the time held since the last batch (negative during a fresh grab's lead).</summary>
    public float emitDeltime;

    public TopingBottlePlan[] topingBottlePlans = [];
    public TopingBottlePlan? nowToppingBottlePlan;

    public TopingBottlePlan? GetToppingBottlePlan(ToppingBottleStatusName status)
    {
        foreach (var plan in topingBottlePlans)
        {
            if (plan is not null && plan.toppingBottleStatusName == status)
            {
                return plan;
            }
        }

        return null;
    }

    /// <summary>Puts the shaker on the shaker layer at its rest position, at rest.</summary>
    public void InitializeToppingBottleInfo(Vector3 _initialPos)
    {
        var sm = StageManager.Instance;
        if (sm is not null)
        {
            StaticMethod.SetLayerRecursively(Node, sm.toppingBottleMask);
        }

        initialPos = _initialPos;
        Node.Position = _initialPos;
        SetToppingBottleStaus(ToppingBottleStatusName.Initial);
    }

    /// <summary>
    /// Switches the plan; while emitting (called every held frame) advances the timer and emits a batch
    /// each time it reaches <see cref="emitDelay"/>, keeping what is left over, so a held shaker
    /// sprinkles the same toppings per game second at any frame rate. Going back to rest sends the
    /// shaker home.
    /// </summary>
    public void SetToppingBottleStaus(ToppingBottleStatusName status)
    {
        nowToppingBottlePlan = GetToppingBottlePlan(status);
        switch (status)
        {
            case ToppingBottleStatusName.Emitting:
                emitDeltime += Time.deltaTime;
                if (emitDelay <= 0f)
                {
                    // No delay: a batch every held frame.
                    EmitTopping();
                    emitDeltime = 0f;
                    break;
                }

                // The time past a batch is carried into the next one, so batches come every
                // emitDelay whatever the frame time; a frame longer than the delay makes up the
                // batches it spans (frame times are capped, so a hitch adds a few at most).
                while (emitDeltime >= emitDelay)
                {
                    EmitTopping();
                    emitDeltime -= emitDelay;
                }

                break;
            case ToppingBottleStatusName.Initial:
                // A fresh grab waits half a second longer before the first batch.
                emitDeltime = -0.5f;
                targetPos = initialPos;
                break;
            default:
                break;
        }
    }

    /// <summary>A uniformly random point of the emission volume's world bounds (x, then y, then z).</summary>
    public Vector3 GetRandomPointInCollider() => SpawnVolume.RandomPoint(emitGizmoRangeCollider, Node.Position);

    /// <summary>
    /// Sprinkles one batch of toppings and lists them on the current plate: from the stock made
    /// ahead while it lasts, then cloned from the template (ToppingBottleInfo.Stock.cs).
    /// </summary>
    public void EmitTopping()
    {
        if (!thisToppingInfoTemplate.Alive())
        {
            return;
        }

        var sm = StageManager.Instance;
        for (var i = 0; i < toppingSpawnCountAtOnce; i++)
        {
            var template = thisToppingInfoTemplate!;
            var topping = NextTopping(template);
            var p = GetRandomPointInCollider();
            topping.InitializeToppingInfo(p, sm?.stageEnvParent);
            sm?.nowPatternStage?.toppingPlate?.nowToppingInfos.Add(topping);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var node = Node;
        var p = node.Position;
        node.Position = p + ((targetPos - p) * 0.125f);

        var plan = nowToppingBottlePlan;
        if (plan is not null && plan.skinRotTr.Alive() && skin.Alive())
        {
            skin!.LocalRotation = Mathx.Nlerp(skin.LocalRotation, plan.skinRotTr!.LocalRotation, Mathx.Clamp01(plan.lerpSpeed));
        }
    }
}
