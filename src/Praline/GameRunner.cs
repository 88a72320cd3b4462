using Praline.Backend;
using Praline.Content;
using System.Runtime.InteropServices;
using Praline.Engine.Audio;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;
using Praline.Engine.Storage;
using Praline.Game.Collection;
using Praline.Game.Flow;
using Praline.Game.Sound;

namespace Praline;

/// <summary>Sets up logging, storage and content, then runs the game headless or in a window.</summary>
internal static class GameRunner
{
    /// <summary>How long a headless run lasts without --frames or a bot.</summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>
    /// The bot plugs in here: given the number of play-throughs it returns the driver that plays
    /// them. Its gestures vary by <paramref name="seed"/> (a fixed one without --seed, so a run can be
    /// repeated).
    /// </summary>
    internal static IAutoplayDriver? CreateAutoplay(int playThroughs, int? seed) => new AutoplayDriver(playThroughs, seed ?? 1);

    /// <summary>Exit code when there is no display the window can use.</summary>
    public const int NoDisplayExit = 3;

    /// <summary>Exit code when another copy of the game holds the data folder.</summary>
    public const int FolderInUseExit = 5;

    /// <summary>Earlier log files kept beside <c>praline.log</c> (one a run) and the size at which a file rotates.</summary>
    public const int LogFilesKept = 3;

    /// <inheritdoc cref="LogFilesKept"/>
    public const long LogFileBytes = 1 << 20;

    /// <summary>At most this many physics workers in a window, where steps may outlast their frame.</summary>
    public const int WindowPhysicsWorkers = 4;

    public static int Run(AppOptions options)
    {
        // The file is made before anything else, so a path that cannot be written stops the run at once.
        AudioFileOutput? audioOut = null;
        if (options.AudioOut is { } audioPath)
        {
            try
            {
                audioOut = AudioFileOutput.Create(Path.GetFullPath(audioPath), SoundBank.SampleRate, options.AudioFormat);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Program.Fail(1, $"--audio-out cannot write '{audioPath}': {e.Message}");
            }
        }

        // Interrupted or told to stop, the run still leaves a finished file: it is closed before the process goes.
        using var onInterrupt = audioOut is null ? null : PosixSignalRegistration.Create(PosixSignal.SIGINT, _ => audioOut.Close());
        using var onTerminate = audioOut is null ? null : PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => audioOut.Close());
        try
        {
            return RunWithAudio(options, audioOut);
        }
        finally
        {
            // The run's context, and the backend it held, are gone by now; the file is what remains.
            audioOut?.Close();
        }
    }

    private static int RunWithAudio(AppOptions options, AudioFileOutput? audioOut)
    {
        string dataDir;
        try
        {
            dataDir = Path.GetFullPath(options.DataDir ?? SettingsStore.DefaultFolder());
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Program.Fail(1, $"--data-dir is not a usable path: {e.Message}");
        }

        // A window run writes its pictures as it goes: a folder it cannot write into is a mistake
        // best told now, not as a lost picture later.
        if (!options.Headless && options.Screenshots is { } shots && !WritableFolder.TryPrepare(shots, out var why))
        {
            return Program.Fail(1, $"--screenshots cannot write into '{shots}': {why}");
        }

        var console = new ConsoleLogSink(options.LogLevel);
        FileLogSink? file = null;
        DataFolderLock? held = null;
        try
        {
            Directory.CreateDirectory(dataDir);

            // One copy of the game per data folder: a second one would save over the first's progress.
            if (DataFolderLock.TryAcquire(dataDir, out held, out var reason) == DataFolderLock.Outcome.InUse)
            {
                return Program.Fail(FolderInUseExit, $"{reason}; close it, or give this one its own --data-dir.");
            }

            file = new FileLogSink(Path.Combine(dataDir, "praline.log"), LogLevel.Info, LogFilesKept, LogFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"praline: no log file in '{dataDir}': {e.Message}");
        }

        try
        {
            return RunWithLogs(options, dataDir, console, file, audioOut);
        }
        finally
        {
            Log.ClearSinks();
            file?.Dispose();
            held?.Dispose();
        }
    }

    private static int RunWithLogs(AppOptions options, string dataDir, ConsoleLogSink console, FileLogSink? file, AudioFileOutput? audioOut)
    {
        // A run of its own: the headless host makes one, a window run makes its context here. Sinks
        // and content go into it, so they come after.
        // The app reports errors by its exit code and log, not by throwing at the end.
        HeadlessHost? host = options.Headless ? new HeadlessHost(options.Width, options.Height) { FailOnUnexpectedErrors = false } : null;
        using var windowRun = host is null ? new EngineContext() : null;
        using var windowScope = windowRun is null ? default : EngineContext.Enter(windowRun);

        Log.AddSink(console);
        if (file is not null)
        {
            Log.AddSink(file);
        }

        using var hostScope = host;
        Praline.Engine.Physics.Physics.stepsBesideFrame = !options.PhysicsOnFrame;

        // In a window a frame does not wait for a step still solving; headless runs stay frame-exact.
        Praline.Engine.Physics.Physics.stepMayOutlastFrame = host is null && !options.PhysicsOnFrame && !options.StepWithinFrame;
        if (options.PhysicsWorkers is { } workers)
        {
            Praline.Engine.Physics.Physics.workerThreads = workers;
        }
        else if (Praline.Engine.Physics.Physics.stepMayOutlastFrame)
        {
            // A step that may outlast its frame need not finish within it: a few workers leave the
            // rest of the cores to the rasteriser's threads. Measured on 15 cores under llvmpipe (README,
            // "a step may outlast its frame"): four gave the roll stage a shorter median and fewer long
            // frames than Jitter's default of twelve.
            Praline.Engine.Physics.Physics.workerThreads = Math.Clamp(Environment.ProcessorCount - 2, 1, WindowPhysicsWorkers);
        }

        if (options.PhysicsNice is { } nice)
        {
            Praline.Engine.Physics.Physics.solveNiceness = nice;
        }

        if (audioOut is not null)
        {
            Audio.Backend = audioOut;
            Log.Info($"The mix goes to '{options.AudioOut}' in game time ({options.AudioFormat}, {SoundBank.SampleRate} Hz stereo).");
        }

        var store = new SettingsStore(dataDir);
        if (options.ResetProgress)
        {
            store.DeleteAll();
            Log.Info("Progress reset.");
        }

        if (options.ResetCollection && CollectionStore.Reset(TreatCollection.FolderIn(dataDir)))
        {
            Log.Info("Collection reset.");
        }

        SettingsStore.Current = store;
        if (options.Seed is { } seed)
        {
            Rng.Seed(seed);
        }

        // The display is asked about while the content is registered and the game scene starts building.
        var display = options.Headless ? null : DisplayCheck.Start();
        if (display is { IsCompleted: true, Result: { } noDisplayNow } && !options.SelfTest)
        {
            return Program.Fail(NoDisplayExit, noDisplayNow);
        }

        if (options.SelfTest)
        {
            if (display is null)
            {
                return Program.Fail(1, "--self-test needs a window.");
            }

            return DisplayCheck.TryFinish(display, out var noDisplay) ? SelfTest.Run(options) : Program.Fail(NoDisplayExit, noDisplay);
        }

        ContentRegistry.RegisterAll();
        var first = SceneManager.RegisteredScenes.FirstOrDefault();
        if (first is null)
        {
            return Program.Fail(1, "the content registered no scene.");
        }

        // The loading screen asks for the game scene only once it is up and has run a frame; building
        // the game scene from here on lets that build, the longest part of start-up, run alongside
        // the loading screen's own set-up. The screen takes this build over when it asks.
        if (SceneManager.IsRegistered(LoadingScene.GameSceneName))
        {
            SceneManager.Preload(LoadingScene.GameSceneName);
        }

        // The rest of the game's code is compiled beside the loading and start screens, rather than in
        // the frames that first run it.
        if (options.WarmUp && CodeWarmUp.IsNeededFor(typeof(GameRunner).Assembly))
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            CodeWarmUp.Start(typeof(GameRunner).Assembly).ContinueWith(
                t => Log.Debug($"Code warm-up: {t.Result} methods compiled in {clock.Elapsed.TotalSeconds:0.00} s."),
                TaskContinuationOptions.OnlyOnRanToCompletion);
        }

        // Every scene that becomes active gets its sound observers (silent where no device opens).
        Praline.Game.Sound.GameSound.Install();

        IAutoplayDriver? bot = null;
        if (options.Autoplay is { } runs)
        {
            bot = CreateAutoplay(runs, options.Seed);
            if (bot is null)
            {
                return Program.Fail(2, "this build has no autoplay bot.");
            }
        }

        if (host is not null)
        {
            if (options.Screenshots is not null)
            {
                Log.Warning("--screenshots is ignored headless: nothing is drawn.");
            }

            var headlessExit = RunHeadless(host, first, options, bot, out var headlessRecord);
            TreatCollection.Instance?.Flush();
            return Finish(headlessExit, headlessRecord);
        }

        if (!DisplayCheck.TryFinish(display!, out var reason))
        {
            return Program.Fail(NoDisplayExit, reason);
        }

        using var window = new DesktopWindow(options, recording: audioOut);
        var exit = window.Run(first, bot);
        TreatCollection.Instance?.Flush();
        return Finish(exit, window.Benchmark);
    }

    private static int Finish(int exit, FrameBenchmark? record)
    {
        if (record is not null)
        {
            Console.Out.Write(record.Report());
        }

        return exit;
    }

    private static int RunHeadless(HeadlessHost host, string sceneName, AppOptions options, IAutoplayDriver? bot, out FrameBenchmark? record)
    {

        record = options.Benchmark ? new FrameBenchmark() : null;
        if (record is not null)
        {
            // Headless, a benchmark frame is the game's own frame: it asks for 300 a second.
            host.FrameTime = 1f / GameProgressManager.TargetFrameRate;
        }
        if (!host.LoadAndActivate(sceneName))
        {
            return Program.Fail(1, $"scene '{sceneName}' did not load.");
        }

        if (bot is not null)
        {
            host.Loop.InputSource = bot.Input;
        }

        var limit = options.Frames ?? (bot is null ? DefaultHeadlessFrames : int.MaxValue);
        var ran = 0;
        for (; ran < limit && !(bot?.Finished ?? false); ran++)
        {
            bot?.BeforeFrame();
            if (bot?.Failed ?? false)
            {
                return Program.Fail(4, "the autoplay bot gave up.");
            }

            // Headless, game time runs only while nothing is being built: the run then plays (and
            // sounds) the same whatever the machine's speed, instead of idling on the loading screen
            // for as long as the game scene takes to build. The wait is not part of a frame's time.
            HeadlessHost.WaitForBuilds();
            var t = System.Diagnostics.Stopwatch.GetTimestamp();
            host.Step();
            record?.Record(System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }

        ScreenCapture.Clear();
        Log.Info($"Headless run ended after {ran} frames.");
        return 0;
    }
}
