using Praline.Autoplay;
using Praline.Engine.Audio;
using Praline.Content;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Input;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Storage;
using Praline.Game.Flow;
using Praline.Game.Sound;
using Praline.Game.Tests.Flow;

namespace Praline.Game.Tests.EndToEnd;

/// <summary>
/// The real game scene, headless at 60 frames a second, with progress in a temp folder and the bot's
/// finger as the input; frames run one at a time with the bot looking before each.
/// </summary>
internal sealed class BotPlay : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly TempSettings settings;

    /// <param name="seed">The game's and the bot's random seed.</param>
    /// <param name="storedIndex">The stage index stored before the game starts.</param>
    /// <param name="width">The screen's width in pixels.</param>
    /// <param name="height">The screen's height in pixels.</param>
    /// <param name="sound">Where the game's mix goes, or null for no sound.</param>
    /// <param name="prepareDataFolder">Called with the data folder before the game scene is loaded (to put files there, or break them).</param>
    public BotPlay(int seed, int storedIndex = 0, int width = 450, int height = 800, IAudioBackend? sound = null, Action<string>? prepareDataFolder = null)
    {
        Host = new HeadlessHost(width, height, FrameTime);
        if (sound is not null)
        {
            // The game's sound, as the app gives it: every scene gets its observers, the mix goes to the given backend.
            Audio.Backend = sound;
            GameSound.Install();
        }

        Rng.Seed(seed);
        settings = new TempSettings();
        settings.Store.SetInt(DataController.StageIndexKey, storedIndex);
        prepareDataFolder?.Invoke(settings.Folder);
        ContentRegistry.RegisterAll();
        Bot = new AutoplayBot(seed);
        Host.Loop.InputSource = Bot.Input;
        Assert.True(Host.LoadAndActivate("SampleScene", 2000), string.Join("\n", Problems()));
    }

    public HeadlessHost Host { get; }

    public AutoplayBot Bot { get; }

    public int Frames { get; private set; }

    /// <summary>The run's data folder (progress, the collection).</summary>
    public string DataFolder => settings.Folder;

    public static Scene Scene => SceneManager.ActiveScene;

    public static StageManager Stages => Scene.FindFirst<StageManager>()!;

    public static PatternStage Pattern => Stages.nowPatternStage!;

    /// <summary>The stage index stored on disk, as a restarted app would read it.</summary>
    public int StoredIndex => new SettingsStore(settings.Folder).GetInt(DataController.StageIndexKey);

    /// <summary>Every warning and error logged so far.</summary>
    public IEnumerable<string> Problems() =>
        Host.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Level + ": " + e.Message);

    /// <summary>Lets the bot play one frame (or <paramref name="input"/>, when given, stands in for its finger).</summary>
    public void Step(IInputSource? input = null)
    {
        Host.Loop.InputSource = input ?? Bot.Input;
        if (input is null)
        {
            Bot.Think();
        }

        Host.Step();
        Frames++;
    }

    /// <summary>Lets the bot play until <paramref name="done"/> holds (tested after each frame); false when <paramref name="maxFrames"/> ran out.</summary>
    public bool PlayUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Step();
            if (done())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Plays until the start screen has faded in on a freshly built pattern.</summary>
    public bool PlayUntilStartScreen(int maxFrames) => PlayUntil(StartScreenReady, maxFrames);

    /// <summary>Plays from a ready start screen to the next one; the frames it took, or -1 past <paramref name="maxFrames"/>.</summary>
    public int PlayThrough(int maxFrames)
    {
        var before = Frames;
        var finished = Bot.PlayThroughsFinished;
        var ok = PlayUntil(() => Bot.PlayThroughsFinished > finished && StartScreenReady(), maxFrames);
        return ok ? Frames - before : -1;
    }

    /// <summary>The start scene is waiting for its press: the black panel has faded out again.</summary>
    public static bool StartScreenReady()
    {
        var progress = Scene.FindFirst<GameProgressManager>();
        var panel = Scene.FindFirst<UIManager>()?.blackPanel;
        return progress is not null && progress.SceneEquals(SceneName.Initiallize) && panel is not null && panel.color.a == 0f;
    }

    public void Dispose()
    {
        Audio.Backend = null;
        Host.Dispose();
        settings.Dispose();
    }
}
