using System.Collections;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Timing;
using Praline.Engine.UI;

namespace Praline.Game.Flow;

/// <summary>
/// The loading screen: loads the game scene in the background behind a progress bar and the elapsed
/// time, and lets the game scene take over once the bar is exactly full.
/// </summary>
public sealed class LoadingScene : Behaviour
{
    /// <summary>The game scene this screen loads.</summary>
    public const string GameSceneName = "SampleScene";

    /// <summary>The frame rate the loading screen asks the engine for, as the game scene does.</summary>
    public const int TargetFrameRate = 300;

    /// <summary>The loader's progress while the loaded scene waits for activation.</summary>
    public const float ReadyProgress = 0.9f;

    /// <summary>A filled image whose fill amount shows the loading progress (scene content).</summary>
    public Image? progressBar;

    /// <summary>Shows the seconds since loading began.</summary>
    public Label? timerText;

    /// <summary>The load in progress; null before it starts.</summary>
    internal AsyncOperation? Operation { get; private set; }

    /// <summary>The loading routine; started before the component's first frame.</summary>
    public IEnumerator LoadScene()
    {
        yield return null;
        var op = SceneManager.LoadSceneAsync(GameSceneName);
        if (op is null)
        {
            // The scene manager has said which name it does not know; the loading screen stays up.
            yield break;
        }

        // Activation happens on this thread at the start of a frame, so holding it here is in time.
        op.allowSceneActivation = false;
        Operation = op;
        var timer = 0f;
        var elapsed = 0f;
        if (op.isDone)
        {
            yield break;
        }

        yield return null;
        while (true)
        {
            var dt = Time.deltaTime;
            timer += dt;
            elapsed += dt;
            if (timerText.Alive())
            {
                // Formatted when drawn, not every frame.
                timerText.SetText(elapsed);
            }

            if (progressBar.Alive())
            {
                StepBar(op, progressBar, ref timer, dt);
            }

            if (op.isDone)
            {
                yield break;
            }

            yield return null;
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Application.TargetFrameRate = TargetFrameRate;
        StartRoutine(LoadScene());
    }

    // The bar eases toward the loader's progress, faster the longer it has lagged; level with it, it
    // creeps on at half its length per second. Once the loader is ready the lag timer is never reset,
    // so the bar is exactly full within a second and the game scene may take over.
    private static void StepBar(AsyncOperation op, Image bar, ref float timer, float dt)
    {
        var q = op.progress;
        var f = bar.fillAmount;
        if (q >= ReadyProgress)
        {
            bar.fillAmount = Mathx.Lerp(f, 1f, Mathx.Clamp01(timer));
            if (bar.fillAmount == 1f)
            {
                op.allowSceneActivation = true;
            }

            return;
        }

        bar.fillAmount = q > f ? Mathx.Lerp(f, q, Mathx.Clamp01(timer)) : f + (dt * 0.5f);
        if (bar.fillAmount >= q)
        {
            timer = 0f;
        }
    }
}
