using Praline.Autoplay;
using Praline.Engine.Diagnostics;
using Praline.Engine.Input;
using Praline.Engine.Rendering;
using Praline.Engine.Timing;

namespace Praline.Backend;

/// <summary>
/// Lets the bot play a number of play-throughs in the app: asks for a screenshot once each screen it
/// sees (start, every stage, clear) has been in view a moment, and gives up when one lasts far too long.
/// </summary>
internal sealed class AutoplayDriver(int playThroughs, int seed) : IAutoplayDriver
{
    /// <summary>Game seconds on one screen after which the bot is taken to be stuck; no screen needs a tenth of it.</summary>
    public const float StuckSeconds = 180f;

    /// <summary>Game seconds a screen is shown before its picture is taken (the camera eases over).</summary>
    public const float SettleSeconds = 1.4f;

    private readonly AutoplayBot bot = new(seed);
    private int shotScreen = -1;
    private int watchedScreen = -1;
    private float shownFor;
    private readonly HashSet<string> taken = [];

    /// <inheritdoc />
    public IInputSource Input => bot.Input;

    /// <inheritdoc />
    public bool Finished => bot.PlayThroughsFinished >= playThroughs && !bot.WantsToSeeCollection;

    /// <inheritdoc />
    public bool Failed { get; private set; }

    /// <inheritdoc />
    public void BeforeFrame()
    {
        bot.Think();
        if (bot.Screen.Length > 0 && bot.SecondsOnScreen > StuckSeconds && !Failed)
        {
            Failed = true;
            Log.Error($"The autoplay bot has been on '{bot.Screen}' for {bot.SecondsOnScreen:0} s doing '{bot.Activity}'.");
        }

        // The picture waits until the screen has been in view, unfaded, for a moment.
        shownFor = watchedScreen == bot.ScreenChanges && bot.Fade < 0.01f ? shownFor + Time.deltaTime : 0f;
        watchedScreen = bot.ScreenChanges;
        if (bot.Screen.Length > 0 && shotScreen != bot.ScreenChanges && shownFor >= SettleSeconds)
        {
            shotScreen = bot.ScreenChanges;
            var what = bot.Screen.Replace("InGame.", "stage-", StringComparison.Ordinal);
            what = what == AutoplayBot.CollectionScreen ? "collection"
                : what == AutoplayBot.CollectionPictureScreen ? "collection-picture"
                : what.StartsWith("stage-", StringComparison.Ordinal) ? what : "scene-" + what;

            // Back from the collection the start screen is the one already taken.
            var name = $"play{bot.PlayThroughsFinished + 1}-{what}";
            if (taken.Add(name))
            {
                ScreenCapture.CaptureScreenshot(name);
            }
        }
    }
}
