/*
 * Plays the in-game part of a play-through as nested routines. The outer one walks the stage plans
 * in array order, shows each plan's hint and waits for that plan's own routine to end before
 * moving on. The inner one sets the pattern's props to the stage, then polls them once a frame
 * through null-tolerant readers until the goal is met, and closes the stage on the screen and the
 * progress bar. The props come from `nowPatternStage`, so `ConsistStage` has to have built the
 * pattern before a stage starts; without one, goals read as unmet.
 */
using System.Collections;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Input;
using Praline.Engine.Routines;
using Praline.Game.Common;
using Praline.Game.UI;
using EngineInput = Praline.Engine.Input.Input;

namespace Praline.Game.Flow;

public sealed partial class StageManager
{
    /// <summary>The text that follows the stage's name in the stage-entry line.</summary>
    public const string StageEnteredText = "에 돌입했습니다.";

    /// <summary>The sprinkle stage ends once more toppings than this have been emitted.</summary>
    public const int SprinkleToppingThreshold = 600;

    /// <summary>Runs every stage of <see cref="inGameStagePlans"/> in order, then hides the progress bar.</summary>
    public IEnumerator TotalInGameSceneRoutine()
    {
        yield return Wait.Seconds(0.3f);

        // The count is read again each time round: the array is content and may change.
        for (var i = 0; i < inGameStagePlans.Length; i++)
        {
            if (i > 0)
            {
                // Dipping ends without hiding its own hint, so it is taken down here. This comes
                // before the empty-plan check, so an empty entry still clears the hint of the
                // stage before it.
                StaticMethod.CustomSetActive(inGameStagePlans[i - 1]?.tutorialImg, false);
            }

            var plan = inGameStagePlans[i];
            if (plan is null)
            {
                continue;
            }

            StaticMethod.CustomSetActive(plan.tutorialImg, true);
            RefreshStep(plan.inGameStageName);
            yield return StartRoutine(InGameStageRoutine(plan));
            yield return Wait.EndOfFrame;
        }

        ExitProgressBar();
    }

    /// <summary>
    /// One stage: puts the props into its status, waits for its goal (or Space, in the four early
    /// stages), then plays the compliment, clears its progress mark and pauses.
    /// </summary>
    public IEnumerator InGameStageRoutine(InGameStagePlan inGameStagePlan)
    {
        var plan = inGameStagePlan;
        Log.Info(plan.inGameStageName.ToString() + StageEnteredText);
        // Runs after the outer routine has shown the hint. A hint image that any plan lists among
        // its scene objects must therefore be listed in this plan too, or it is hidden again here.
        SetUIOnly(plan);
        if (nowPatternStage.Alive())
        {
            nowPatternStage.SetStagePatternStatus(plan.inGameStageName);
        }

        // Taken once for the whole stage: a pattern built while the stage runs is not picked up by
        // its loops.
        var stage = nowPatternStage.Alive() ? nowPatternStage : null;
        switch (plan.inGameStageName)
        {
            case InGameStageName.Tearing:
                yield return Wait.Seconds(0.5f);
                // A missing bottle reads as NaN, and NaN >= 1 is false, so the loop keeps waiting
                // for Space. Rewritten as "< 1", the test would end the stage at once.
                while (!(SpaceWentDown || TearingPerone(stage) >= 1f))
                {
                    yield return null;
                }

                // Also reached through Space, so the open part is cast away even when the tearing
                // was not completed.
                CastAwayOpenPart(stage);
                HideHint(plan);
                yield return Wait.Seconds(1.5f);
                break;

            case InGameStageName.PuttingIn:
                // With an answer of 40, a count of 30 gives 0.75 and waits, and 40 gives 1 and
                // ends the stage.
                while (!(SpaceWentDown || ScalerPerone(stage) >= 1f))
                {
                    yield return null;
                }

                yield return Wait.Seconds(0.5f);
                Compliment();
                // Tearing and PuttingIn share one progress mark, held under Tearing; the Tearing
                // case itself clears nothing and plays no compliment.
                ClearCheck(InGameStageName.Tearing);
                HideHint(plan);
                yield return Wait.Seconds(1.5f);
                break;

            case InGameStageName.Melting:
                // The water is polled only once the bowl's move has ended, so Space cannot cut the
                // move short.
                if (MoveBowlContentToMeltingZone(stage) is { } toMeltingZone)
                {
                    yield return StartRoutine(toMeltingZone);
                }

                while (!(SpaceWentDown || WaterFillPerone(stage) >= 1f))
                {
                    yield return null;
                }

                yield return Wait.Seconds(0.5f);
                Compliment();
                ClearCheck(InGameStageName.Melting);
                HideHint(plan);
                yield return Wait.Seconds(1.5f);
                break;

            case InGameStageName.Dipping:
                while (!(SpaceWentDown || IsDipped(stage)))
                {
                    yield return null;
                }

                yield return Wait.Seconds(2f);
                break;

            case InGameStageName.TakingOut:
                // This stage has no goal of its own: it gives the compliment and clears the mark
                // for Dipping, which ends with only a pause.
                Compliment();
                ClearCheck(InGameStageName.Dipping);
                HideHint(plan);
                yield return Wait.Seconds(1.5f);
                break;

            case InGameStageName.ToppingSprinkle:
                ExpectPile();
                if (MoveDippingObjectToDisplayZone(stage) is { } toDisplayZone)
                {
                    yield return StartRoutine(toDisplayZone);
                }

                // The comparison is strict: 600 toppings keep the loop going and 601 end it. Space
                // is not read here.
                while (!(ToppingCount(stage) > SprinkleToppingThreshold))
                {
                    // Without a plate and a shaker on it nothing is ever emitted: the stage would never end.
                    if (!CanSprinkle(stage))
                    {
                        Log.Error("ToppingSprinkle has no topping plate with a shaker in this pattern: nothing can be sprinkled, so the stage goes on to its next button.");
                        // Leaves only the loop, not the switch case, so the next button is still
                        // shown and waited for.
                        break;
                    }

                    yield return null;
                }

                yield return WaitForNextButton(plan);
                ClearCheck(InGameStageName.ToppingSprinkle);
                HideHint(plan);
                yield return Wait.Seconds(1f);
                break;

            case InGameStageName.ToppingRoll:
                ExpectRoll();
                if (MoveDippingObjectToToppingPlate(stage) is { } toPlate)
                {
                    yield return StartRoutine(toPlate);
                }

                // Nothing about the rolling is measured; the button simply appears after this
                // fixed time.
                yield return Wait.Seconds(4f);
                yield return WaitForNextButton(plan);
                ClearCheck(InGameStageName.ToppingRoll);
                HideHint(plan);
                yield return Wait.Seconds(1f);
                break;

            default:
                // Initialized passes at once.
                break;
        }
    }

    private static bool SpaceWentDown => EngineInput.GetKeyDown(Key.Space);

    private static void Compliment() => UIManager.Instance?.PlayInGameComplimentAnim();

    private static void HideHint(InGameStagePlan plan) => StaticMethod.CustomSetActive(plan.tutorialImg, false);

    // Shows the next button and polls, starting in this frame, until its press handler hides it.
    private static IEnumerator WaitForNextButton(InGameStagePlan plan)
    {
        StaticMethod.CustomSetActive(plan.inGameStageNextBtn, true);
        var anim = plan.inGameStageNextBtn.Alive() ? plan.inGameStageNextBtn.GetComponent<SimpleAnim>() : null;
        if (anim is null)
        {
            Log.Error($"The next button of {plan.inGameStageName} has no SimpleAnim: the stage goes on without waiting for a press.");
            yield break;
        }

        // `isOn` must already be true when the button has just been activated, or the wait ends at
        // once. The press handler in `UIManager` hides the button of the first plan with this
        // stage name, so the plan waited on has to be that one.
        while (anim.isOn)
        {
            yield return null;
        }
    }
}
