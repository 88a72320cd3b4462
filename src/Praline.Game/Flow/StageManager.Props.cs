using System.Collections;
using Praline.Engine.Rendering;

namespace Praline.Game.Flow;

// TO WIRE when the props and the progress bar land on main: the status-plan arrays handed to the props
// (stirStickPlans, dippingObjectPlans, bottlePlans), what each stage reads from and starts on its props,
// and the progress-bar calls. Until then a stage's goal is never met by play (Space still completes the
// early stages, and the topping stages never reach their next button).
public sealed partial class StageManager
{
    private static float TearingPerone(PatternStage? stage) => float.NaN;

    private static void CastAwayOpenPart(PatternStage? stage)
    {
    }

    // The scale's count over its answer; an answer of 0 with no pieces is not a number and never completes.
    private static float ScalerPerone(PatternStage? stage) => float.NaN;

    private static IEnumerator? MoveBowlContentToMeltingZone(PatternStage? stage) => null;

    private static float WaterFillPerone(PatternStage? stage) => float.NaN;

    private static bool IsDipped(PatternStage? stage) => false;

    private static IEnumerator? MoveDippingObjectToDisplayZone(PatternStage? stage) => null;

    private static int ToppingCount(PatternStage? stage) => 0;

    private static IEnumerator? MoveDippingObjectToToppingPlate(PatternStage? stage) => null;

    private static Texture? CapturedTexture(PatternStage? stage) => null;

    private static void InitializeProgressBar()
    {
    }

    private static void RefreshStep(InGameStageName stage)
    {
    }

    private static void ClearCheck(InGameStageName stage)
    {
    }

    private static void ExitProgressBar()
    {
    }
}
