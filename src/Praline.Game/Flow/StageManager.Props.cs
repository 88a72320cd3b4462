using System.Collections;
using Praline.Engine.Core;
using Praline.Engine.Rendering;
using Praline.Game.Props;

namespace Praline.Game.Flow;

// What the stages read from and start on the props of the current pattern, and the progress-bar calls.
// Each reader tolerates a missing prop (a content error already logged when the pattern was built): the
// goal then cannot be met by play, and Space still completes the early stages.
public sealed partial class StageManager
{
    /// <summary>Status plans handed to the stir stick at set-up.</summary>
    public StirStickPlan[] stirStickPlans = [];

    /// <summary>Status plans handed to the dipping object at set-up.</summary>
    public DippingObjectPlan[] dippingObjectPlans = [];

    /// <summary>Status plans handed to the bottle at set-up.</summary>
    public BottlePlan[] bottlePlans = [];

    private static float TearingPerone(PatternStage? stage) =>
        stage?.bottleInfo is { } bottle && bottle.Alive() ? bottle.tearingPerone : float.NaN;

    private static void CastAwayOpenPart(PatternStage? stage)
    {
        if (stage?.bottleInfo is { } bottle && bottle.Alive())
        {
            bottle.CastAwayOpenPart();
        }
    }

    // The scale's count over its answer; an answer of 0 with no pieces is not a number and never completes.
    private static float ScalerPerone(PatternStage? stage) =>
        stage?.bowlInfo?.scalerInfo is { } scaler && scaler.Alive() ? (float)scaler.nowCount / (float)scaler.answerCount : float.NaN;

    private static IEnumerator? MoveBowlContentToMeltingZone(PatternStage? stage) =>
        stage?.bowlInfo is { } bowl && bowl.Alive() ? bowl.MoveBowlContentToMeltingZone() : null;

    private static float WaterFillPerone(PatternStage? stage) =>
        stage?.bowlInfo is { } bowl && bowl.Alive() ? bowl.waterFillPerone : float.NaN;

    private static bool IsDipped(PatternStage? stage) =>
        stage?.dippingObjectInfo is { } dipping && dipping.Alive() && dipping.IsDipped;

    private static IEnumerator? MoveDippingObjectToDisplayZone(PatternStage? stage) =>
        stage?.dippingObjectInfo is { } dipping && dipping.Alive() ? dipping.MoveDippingObjectToDisplayZone() : null;

    private static int ToppingCount(PatternStage? stage) =>
        stage?.toppingPlate is { } plate && plate.Alive() ? plate.nowToppingInfos.Count : 0;

    private static bool CanSprinkle(PatternStage? stage) =>
        stage?.toppingPlate is { } plate && plate.Alive() && plate.nowToppingBottleInfos.Exists(b => b.Alive());

    private static IEnumerator? MoveDippingObjectToToppingPlate(PatternStage? stage) =>
        stage?.dippingObjectInfo is { } dipping && dipping.Alive() ? dipping.MoveDippingObjectToToppingPlate() : null;

    private static Texture? CapturedTexture(PatternStage? stage) =>
        stage?.dippingObjectInfo is { } dipping && dipping.Alive() ? dipping.capturedTexture : null;
}
