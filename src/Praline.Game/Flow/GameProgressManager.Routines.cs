using System.Collections;
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Routines;
using Praline.Engine.Timing;
using Praline.Engine.UI;
using Praline.Game.Collection;
using Praline.Game.Common;
using EngineInput = Praline.Engine.Input.Input;

namespace Praline.Game.Flow;

public sealed partial class GameProgressManager
{
    /// <summary>The fade to and from black at every switch into the start scene, in seconds.</summary>
    public const float FadeSeconds = 1.5f;

    /// <summary>How long the clear performance ignores presses, in seconds (a press must come later).</summary>
    public const float ClearPressDelaySeconds = 2f;

    /// <summary>The spin of the finished treat in the clear scene, degrees per second about its own up axis.</summary>
    public const float ClearSpinDegreesPerSecond = 60f;

    /// <summary>The routine of one scene; started only by <see cref="MakeScene(ScenePlan?)"/>.</summary>
    public IEnumerator MakeSceneRoutine(ScenePlan _scenePlan)
    {
        Log.Info(_scenePlan.sceneName.ToString() + SceneEnteredText);
        switch (_scenePlan.sceneName)
        {
            case SceneName.Initiallize:
                // After a clear the screen is already black: what play left goes a little at a time
                // behind it, rather than all at once in the frame that builds the next pattern.
                if (stageManager.Alive() && uiManager.Alive() && uiManager.ScreenIsBlack)
                {
                    var ui = uiManager;
                    stageManager.StartRoutine(stageManager.ClearLeftovers(() => ui.ScreenIsBlack));
                }

                yield return FadeBlackPanel(1f);
                if (mainCamera.Alive())
                {
                    mainCamera.Node.Position = cameraInitialPos;
                }

                stageManager?.ConsistStage();
                SetUIOnly(_scenePlan);
                yield return FadeBlackPanel(0f);

                // Presses during the fades went down in earlier frames, so they do not count here; nor
                // do presses on the collection's button or on the collection while it is up.
                while (!EngineInput.PointerWentDown || PressTakenByUi())
                {
                    yield return null;
                }

                MakeScene(SceneName.InGame);
                yield return Wait.EndOfFrame;
                break;

            case SceneName.InGame:
                SetUIOnly(_scenePlan);
                if (stageManager is not null)
                {
                    yield return StartRoutine(stageManager.TotalInGameSceneRoutine());
                }

                MakeScene(SceneName.Clear);
                yield return Wait.EndOfFrame;
                break;

            case SceneName.Clear:
                SetUIOnly(_scenePlan);
                yield return StartRoutine(ClearPerformance());
                DataController.Instance?.AdvanceStageIndex(stageManager?.patternPlans.Length ?? 0);

                // The next start scene builds the pattern the index now picks: its templates are made
                // on a worker meanwhile, so that frame only clones them.
                stageManager?.PrepareNextStage();

                yield return Wait.EndOfFrame;
                break;

            default:
                yield return Wait.EndOfFrame;
                break;
        }
    }

    /// <summary>
    /// Brings the treat to the clear zone, shows the clear message, spins the treat and, on a press
    /// more than two seconds after the message appeared, fades to black and re-enters the start scene.
    /// </summary>
    public IEnumerator ClearPerformance()
    {
        var elapsed = 0f;
        var stage = stageManager.Alive() && stageManager.nowPatternStage.Alive() ? stageManager.nowPatternStage : null;
        var dipping = stage?.dippingObjectInfo is { } treat && treat.Alive() ? treat : null;
        if (dipping is not null)
        {
            yield return StartRoutine(dipping.DippingObjectClearPerformance());
        }

        // The camera has left the tray: what is left on it is held still from here on.
        if (stage?.toppingPlate is { } plate && plate.Alive())
        {
            plate.RestLooseToppings();
        }

        if (GetScenePlan(SceneName.Clear) is { } clearPlan)
        {
            SetUIOnly(clearPlan);
        }

        uiManager?.PlayClearComplimentAnim();
        if (TreatCollection.Instance is { } collection && stage is not null)
        {
            collection.StartRoutine(collection.KeepTreat(stage));
        }

        var invited = false;
        while (true)
        {
            var dt = Time.deltaTime;
            elapsed += dt;
            if (dipping.Alive())
            {
                dipping.Node.Rotate(new Vector3(0f, -ClearSpinDegreesPerSecond * dt, 0f));
            }

            // The invitation appears only once a tap would be taken.
            if (!invited && elapsed > ClearPressDelaySeconds)
            {
                invited = true;
                StaticMethod.CustomSetActive(clearTapPrompt, true);
            }

            if (EngineInput.PointerWentDown && elapsed > ClearPressDelaySeconds)
            {
                StaticMethod.CustomSetActive(clearTapPrompt, false);
                yield return FadeBlackPanel(1f);
                MakeScene(SceneName.Initiallize);
                yield break;
            }

            yield return null;
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Screen.Width != fittedWidth || Screen.Height != fittedHeight)
        {
            FitView();
        }

        FollowCamera(Time.deltaTime);
    }

    // Runs after all per-frame work and the routines, so the camera sees the props where the frame left them.
    private void FollowCamera(float dt)
    {
        var plan = nowScenePlan;
        if (plan is null || !plan.cameraTr.Alive() || !mainCamera.Alive())
        {
            return;
        }

        Vector3 targetPos;
        Quaternion targetRot;
        if (plan.sceneName == SceneName.InGame)
        {
            var stagePlan = stageManager.Alive() && stageManager.nowPatternStage.Alive() ? stageManager.nowPatternStage.nowInGameStagePlan : null;
            if (stagePlan is null || !stagePlan.properZoneTr.Alive() || !stagePlan.cameraOffsetTr.Alive())
            {
                return;
            }

            targetPos = stagePlan.properZoneTr.Position + plan.cameraTr.Position + stagePlan.cameraOffsetTr.LocalPosition;
            targetRot = stagePlan.cameraOffsetTr.LocalRotation;
        }
        else
        {
            if (!plan.properZoneTr.Alive())
            {
                return;
            }

            targetPos = plan.properZoneTr.Position + plan.cameraTr.Position;
            targetRot = plan.cameraTr.LocalRotation;
        }

        var cam = mainCamera.Node;
        var local = cam.LocalPosition;
        var t = Math.Clamp(dt * plan.cameraPosSpeed, 0f, 1f);
        cam.Position = local + (t * (targetPos - local));
        cam.LocalRotation = Engine.Mathematics.Mathx.Nlerp(cam.LocalRotation, targetRot, dt * plan.cameraRotSpeed);
    }

    private bool PressTakenByUi()
    {
        if (!lookedForCollection)
        {
            lookedForCollection = true;
            collectionView = FindFirst<CollectionView>();
        }

        return collectionView.Alive() && collectionView.TakesPointer(UiEventSystem.Of(Node.Scene)?.PointerHit);
    }

    private Routine? FadeBlackPanel(float targetAlpha) =>
        uiManager.Alive() ? StartRoutine(uiManager.SetActiveBlackPanel(targetAlpha, FadeSeconds)) : null;
}
