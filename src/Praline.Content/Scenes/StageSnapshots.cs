using Praline.Engine.Core;
using Praline.Engine.Rendering;
using Praline.Engine.Timing;
using Praline.Game.Flow;

namespace Praline.Content.Scenes;

/// <summary>
/// Asks for a screenshot once the camera has settled on each stage (and on the start and clear
/// screens), named by pattern, play-through and stage; the renderer writes them only when the app
/// was started with a screenshot folder.
/// </summary>
public sealed class StageSnapshots : Behaviour
{
    /// <summary>Seconds after a stage begins before its picture is taken (the camera eases over).</summary>
    public float settleSeconds = 1.4f;

    /// <summary>Seconds after the start screen begins (it fades to black and back first).</summary>
    public float startSettleSeconds = 3.4f;

    private object? seen;
    private float since;
    private bool taken = true;
    private int playThrough;

    /// <inheritdoc />
    protected override void Update()
    {
        var progress = GameProgressManager.Instance;
        var stages = StageManager.Instance;
        if (progress is null || stages is null)
        {
            return;
        }

        var scene = progress.NowSceneName;
        var stagePlan = stages.nowPatternStage?.nowInGameStagePlan;
        object? now = scene == SceneName.InGame ? stagePlan : progress.nowScenePlan;
        if (!ReferenceEquals(now, seen))
        {
            if (scene == SceneName.Initiallize && seen is not null)
            {
                playThrough++;
            }

            seen = now;
            since = 0f;
            taken = false;
        }

        since += Time.deltaTime;
        if (!taken && now is not null && since >= (scene == SceneName.Initiallize ? startSettleSeconds : settleSeconds))
        {
            taken = true;
            var what = scene == SceneName.InGame && stagePlan is not null ? "stage-" + stagePlan.inGameStageName : "scene-" + scene;
            ScreenCapture.CaptureScreenshot($"play{playThrough}-{what}");
        }
    }
}
