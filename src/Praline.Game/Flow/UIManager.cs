using System.Collections;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;
using Praline.Engine.Timing;
using Praline.Engine.UI;
using Praline.Game.Common;
using Praline.Game.UI;

namespace Praline.Game.Flow;

/// <summary>
/// The screen-space UI the flow drives: the black fade panel, the progress bar, the compliment and
/// clear messages, the guide picture of the finished treat, the capture set-up and the next buttons.
/// </summary>
/// <remarks>All of it is scene content; this component only refers to it and spawns the messages.</remarks>
public sealed class UIManager : Behaviour
{

    private GameProgressManager? gameProgressManager;

    /// <summary>The full-screen black panel; its colour's alpha is the fade level.</summary>
    public Image? blackPanel;

    /// <summary>True while the black panel is shown fully opaque: nothing behind it can be seen.</summary>
    public bool ScreenIsBlack =>
        blackPanel.Alive() && blackPanel.Enabled && blackPanel.Node.ActiveInHierarchy && blackPanel.color.a >= 1f;

    /// <summary>The stage progress bar, driven by the stage sequence.</summary>
    public ProgressBarInfo? progressBarInfo;

    /// <summary>Designer data that no behaviour reads.</summary>
    public Canvas? mainCanvas;

    /// <summary>Parent of the spawned in-game compliments.</summary>
    public Node? complimentMentTr;

    /// <summary>Parent of the spawned clear messages.</summary>
    public Node? clearMentTr;

    /// <summary>Template of the in-game compliment.</summary>
    public Node? complimentMentAnimTemplate;

    /// <summary>Template of the clear message.</summary>
    public Node? clearMentAnimTemplate;

    /// <summary>A light the treat's clear performance moves to the clear zone.</summary>
    public Node? rotatingLight;

    /// <summary>Shows the guide picture of the finished treat.</summary>
    public RawImage? objCaptured_RawImg;

    /// <summary>The capture camera; disabled when a pattern is built.</summary>
    public Camera? captureCamera;

    /// <summary>The capture studio; deactivated when a pattern is built.</summary>
    public Node? captureStudio;

    /// <summary>Designer data that no behaviour reads.</summary>
    public Node? captureObjTr;

    /// <summary>The game progress manager found when this component was created.</summary>
    internal GameProgressManager? ProgressManager => gameProgressManager;

    /// <summary>The single UI manager of the scene.</summary>
    public static UIManager? Instance => SingleInstance.Get<UIManager>();

    /// <summary>
    /// Fades the black panel to <paramref name="targetAlpha"/> over <paramref name="totalTime"/> seconds;
    /// the panel catches presses until the fade ends. Start it as a routine.
    /// </summary>
    public IEnumerator SetActiveBlackPanel(float targetAlpha, float totalTime)
    {
        var panel = blackPanel;
        if (!panel.Alive())
        {
            yield break;
        }

        if (!panel.Node.ActiveSelf)
        {
            panel.Node.SetActive(true);
        }

        panel.raycastTarget = true;
        var initial = panel.color;
        var target = StaticMethod.ModifiedAlpha(initial, targetAlpha);
        var elapsed = 0f;
        while (true)
        {
            elapsed += Time.deltaTime;

            // A zero time ends at once even in a frame that advanced no time, instead of dividing by zero.
            if (elapsed > totalTime || totalTime <= 0f)
            {
                panel.color = target;
                panel.raycastTarget = false;
                yield break;
            }

            panel.color = Color.Lerp(initial, target, elapsed / totalTime);
            yield return null;
        }
    }

    /// <summary>A hook called at every scene change; the scenes keep no data of their own on screen.</summary>
    public void RefreshSceneDataUI(SceneName _sceneName)
    {
    }

    /// <summary>Calls <see cref="RefreshSceneDataUI"/> once for each declared scene.</summary>
    public void RefreshAllSceneDataUIs()
    {
        var count = StaticMethod.EnumCount(typeof(SceneName));
        for (var i = 0; i < count; i++)
        {
            RefreshSceneDataUI((SceneName)i);
        }
    }

    /// <summary>Spawns one in-game compliment.</summary>
    public void PlayInGameComplimentAnim() => Spawn(complimentMentAnimTemplate, complimentMentTr);

    /// <summary>Spawns one clear message.</summary>
    public void PlayClearComplimentAnim() => Spawn(clearMentAnimTemplate, clearMentTr);

    /// <summary>Switches the capture set-up off.</summary>
    public void InitializeObjCapture()
    {
        if (captureStudio.Alive())
        {
            captureStudio.SetActive(false);
        }

        if (captureCamera.Alive())
        {
            captureCamera.Enabled = false;
        }
    }

    /// <summary>Shows <paramref name="_texture"/> as the guide picture.</summary>
    public void RefreshGuideRawImg(Texture? _texture)
    {
        if (objCaptured_RawImg.Alive())
        {
            objCaptured_RawImg.texture = _texture;
        }
    }

    /// <summary>Press handler of the ToppingSprinkle stage's next button: hides the button.</summary>
    public void OnClickedBtn_ToppingSprinkleNext() => HideNextButton(InGameStageName.ToppingSprinkle);

    /// <summary>Press handler of the ToppingRoll stage's next button: hides the button.</summary>
    public void OnClickedBtn_ToppingRollNext() => HideNextButton(InGameStageName.ToppingRoll);

    /// <inheritdoc />
    protected override void Awake() => gameProgressManager = GameProgressManager.Instance;

    private static void HideNextButton(InGameStageName stage) =>
        StaticMethod.CustomSetActive(StageManager.Instance?.GetInGameStagePlan(stage)?.inGameStageNextBtn, false);

    private static void Spawn(Node? template, Node? parent)
    {
        if (!template.Alive())
        {
            return;
        }

        var clone = Instantiate(template, parent);
        clone.LocalPosition = System.Numerics.Vector3.Zero;
    }
}
