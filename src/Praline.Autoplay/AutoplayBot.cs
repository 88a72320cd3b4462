using Praline.Engine.Core;
using Praline.Engine.Timing;
using Praline.Game.Flow;
using Praline.Game.Props;

namespace Praline.Autoplay;

/// <summary>
/// Plays Praline the way a person would: it looks at what is on screen (the scene and stage being
/// shown, where the props appear through the main camera, where the buttons are) and moves its
/// finger. It writes no game field and never touches the keyboard.
/// </summary>
/// <remarks>
/// Call <see cref="Think"/> once per frame before the loop reads input; install <see cref="Input"/>
/// as the loop's input source. Its waits and its gestures are in game seconds, so it plays alike at any
/// frame rate; its unsteadiness comes from its own generator, so a seed gives the same play every
/// time at a given frame time. Main thread only.
/// </remarks>
public sealed partial class AutoplayBot
{
    private readonly Random random;
    private readonly Gestures gestures;
    private readonly Eyes eyes = new();
    private string screen = "";
    private SceneName seenScene;
    private InGameStageName? seenStage;
    private float screenSince;
    private float waitUntil;
    private bool sawDark;
    private float? clearMessageSeenAt;

    // The shakers the bot has had a turn with in this sprinkling stage.
    private readonly HashSet<ToppingBottleInfo> sprinkledWith = [];

    /// <summary>Creates a bot whose gestures vary by <paramref name="seed"/>.</summary>
    public AutoplayBot(int seed)
    {
        random = new Random(seed);
        gestures = new Gestures(random);
    }

    /// <summary>The bot's finger; make it the loop's input source.</summary>
    public BotInput Input { get; } = new();

    /// <summary>Play-throughs finished: the clear scene has been left for a new start scene.</summary>
    public int PlayThroughsFinished { get; private set; }

    /// <summary>What the bot is doing, for logs and tests.</summary>
    public string Activity { get; private set; } = "waiting";

    /// <summary>
    /// What the bot sees: "Initiallize" or "Clear" for those scenes, "InGame.Stage" in a stage, empty
    /// before the game scene shows anything.
    /// </summary>
    public string Screen => screen;

    /// <summary>Grows by one every time <see cref="Screen"/> changes.</summary>
    public int ScreenChanges { get; private set; }

    /// <summary>How dark the fade over the screen is, 0 (clear) to 1 (black).</summary>
    public float Fade => eyes.FadeLevel();

    /// <summary>Game seconds since <see cref="Screen"/> last changed.</summary>
    public float SecondsOnScreen => Time.time - screenSince;

    /// <summary>Looks at the screen and, when the finger is free, decides what to do next.</summary>
    public void Think()
    {
        var flow = EngineObject.FindFirst<GameProgressManager>();
        if (!flow.Alive() || flow!.nowScenePlan is null)
        {
            return;
        }

        var scene = flow.NowSceneName;
        var stage = scene == SceneName.InGame ? eyes.Stage() : null;
        var stageName = stage?.inGameStageName;
        if (screen.Length == 0 || scene != seenScene || stageName != seenStage)
        {
            seenScene = scene;
            seenStage = stageName;
            OnScreenChanged(screen, stageName is null ? scene.ToString() : scene + "." + stageName);
        }

        switch (scene)
        {
            case SceneName.Initiallize:
                PlayStartScreen();
                break;
            case SceneName.InGame when stage is not null:
                PlayStage(stage);
                break;
            case SceneName.Clear:
                PlayClearScreen();
                break;
            default:
                break;
        }
    }

    // Into and out of the collection the start screen stays as it was: no fade to wait for.
    private void SetScreen(string now)
    {
        screen = now;
        screenSince = Time.time;
        ScreenChanges++;
    }

    private void OnScreenChanged(string before, string now)
    {
        sprinkledWith.Clear();
        if (before == nameof(SceneName.Clear) && now == nameof(SceneName.Initiallize))
        {
            PlayThroughsFinished++;
        }

        // A finger still on the glass from the last stage lifts: a person starts each stage afresh.
        Input.Cancel();
        screen = now;
        screenSince = Time.time;
        ScreenChanges++;
        sawDark = false;
        clearMessageSeenAt = null;
        eyes.Forget();
        Activity = "looking";
        WaitSeconds(0.35f, 0.7f);
    }

    // A press counts only once the start screen has gone dark, been rebuilt and faded back in.
    private void PlayStartScreen()
    {
        var fade = eyes.FadeLevel();
        sawDark |= fade > 0.99f;
        if (fade > 0.01f)
        {
            // Once it clears, a person takes in the new treat and its guide picture before pressing.
            waitUntil = Math.Max(waitUntil, Time.time + Between(1.6f, 2.2f));
            return;
        }

        if (!sawDark || VisitCollection() || !Ready())
        {
            return;
        }

        Do("start", gestures.Tap(gestures.Near(eyes.ScreenCentre(), 60f)));

        // Pressed too early, a press is ignored; try again after a while.
        WaitSeconds(1f, 1.5f);
    }

    // The press that continues is taken only once the message has been up for more than two seconds;
    // without a message to see, a person presses once the treat has been on show a while.
    private void PlayClearScreen()
    {
        if (clearMessageSeenAt is null && Eyes.ClearMessageShown())
        {
            clearMessageSeenAt = Time.time;
            WaitSeconds(2.3f, 3f);
        }

        if (clearMessageSeenAt is null && SecondsOnScreen < 8f)
        {
            return;
        }

        if (!Ready() || eyes.FadeLevel() > 0.01f)
        {
            return;
        }

        Do("continue", gestures.Tap(gestures.Near(eyes.ScreenCentre(), 60f)));
        WaitSeconds(2f, 2.5f);
    }

    private bool Ready() => !Input.Busy && Time.time >= waitUntil;

    private void WaitSeconds(float min, float max) => waitUntil = Time.time + Between(min, max);

    private float Between(float min, float max) => min + ((max - min) * (float)random.NextDouble());

    private void Do(string what, IEnumerable<Pointer> gesture)
    {
        Activity = what;
        Input.Play(gesture);
    }
}
