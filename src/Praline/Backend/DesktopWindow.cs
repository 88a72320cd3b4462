using System.Diagnostics;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Loop;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;
using Praline.Engine.Storage;
using Praline.Engine.Timing;
using Praline.Game.Flow;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Praline.Backend;

/// <summary>
/// The game's window: opens it where it was last closed (kept in the settings store; never off
/// every screen), runs engine frames with the measured frame time until it is closed or the frame
/// limit is reached, keeps the engine's screen size in step with resizes, toggles fullscreen with F11
/// (Esc leaves it and does nothing else), and writes the exit screenshot.
/// </summary>
/// <remarks>
/// Fullscreen is borderless over the window's monitor: no video mode change, so leaving it puts the
/// desktop back as it was. The place kept on closing is the windowed one, also when closed fullscreen.
/// </remarks>
internal sealed class DesktopWindow : IDisposable
{
    private readonly AppOptions options;
    private readonly Praline.Engine.Audio.IAudioBackend? audio;
    private readonly ResizeCheck? resizeCheck;
    private readonly Praline.Engine.Audio.AudioFileOutput? recording;
    private int appliedFrameRate = int.MinValue;
    private bool fullscreen;
    private PixelRect windowedPlace;
    private bool gameUp;

    /// <param name="options">What the command line asked for.</param>
    /// <param name="withSound">Whether to open the sound device.</param>
    /// <param name="recording">Where the mix is written (<c>--audio-out</c>), or none: it becomes the game's backend and the device, if any, listens to it.</param>
    public DesktopWindow(AppOptions options, bool withSound = true, Praline.Engine.Audio.AudioFileOutput? recording = null)
    {
        this.options = options;
        var flags = ConfigFlags.ResizableWindow | (options.Msaa ? ConfigFlags.Msaa4xHint : 0);
        SetConfigFlags(flags);
        SetTraceLogLevel(options.LogLevel == LogLevel.Debug ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var kept = SettingsStore.Current is { } settings ? WindowPlacement.Load(settings) : null;
        var (width, height) = options.SizeGiven || kept is null ? (options.Width, options.Height) : (kept.Value.width, kept.Value.height);
        InitWindow(width, height, "Praline");
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened.");
        }

        SetWindowMinSize(MinWidth, MinHeight);
        if (kept is { } place)
        {
            PlaceWindow(new PixelRect(place.x, place.y, width, height));
        }

        windowedPlace = CurrentPlace();
        resizeCheck = options.Resize.Length > 0 ? new ResizeCheck(options.Resize) : null;
        SetExitKey(KeyboardKey.Null);
        Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        Renderer = new RaylibRenderer
        {
            ShowFps = options.ShowFps,
            ScreenshotFolder = options.Screenshots is null ? null : Path.GetFullPath(options.Screenshots),
        };
        Graphics.Device = Renderer;
        UiRenderer.AttachTo(Renderer);
        audio = withSound ? RaylibAudio.TryCreate() : null;
        this.recording = recording;
        if (recording is not null)
        {
            recording.Listener = audio;
            Praline.Engine.Audio.Audio.Backend = recording;
        }
        else if (audio is not null)
        {
            Praline.Engine.Audio.Audio.Backend = audio;
        }

        Benchmark = options.Benchmark ? new FrameBenchmark() : null;
        Input = new RaylibInput();
        Loop = new EngineLoop(Input, Renderer);
        SceneManager.SceneActivated += OnSceneActivated;
    }

    /// <summary>The smallest window, in pixels: the narrowest phone-like shape the layout is made to fit.</summary>
    public const int MinWidth = 225, MinHeight = 400;

    public RaylibRenderer Renderer { get; }

    /// <summary>The frame record of <c>--benchmark</c>, or null.</summary>
    public FrameBenchmark? Benchmark { get; }

    public RaylibInput Input { get; }

    public EngineLoop Loop { get; }

    /// <summary>Loads <paramref name="sceneName"/> and runs until closed, the frame limit, or the bot is done.</summary>
    public int Run(string sceneName, IAutoplayDriver? bot = null)
    {
        if (SceneManager.LoadSceneAsync(sceneName) is null)
        {
            return Program.Fail(1, $"scene '{sceneName}' is not registered.");
        }

        if (bot is not null)
        {
            Loop.InputSource = bot.Input;
        }

        if (Benchmark is not null)
        {
            var timing = Stopwatch.StartNew();
            MeasureEmptyFrames(Benchmark.EmptyFrame = new FrameTimeSeries(EmptyFramesTimed));
            Benchmark.EmptyFramesMilliseconds = timing.Elapsed.TotalMilliseconds;
        }

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        var limit = options.Frames ?? int.MaxValue;
        while (!WindowShouldClose() && frames < limit - 1 && !(bot?.Finished ?? false) && !(resizeCheck?.Done ?? false))
        {
            if (bot is not null)
            {
                bot.BeforeFrame();
                if (bot.Failed)
                {
                    return Program.Fail(4, "the autoplay bot gave up.");
                }
            }

            RunFrame(clock, ref last);
            frames++;
        }

        // One more frame to show the final state and take the exit picture.
        ScreenCapture.CaptureScreenshot("exit");
        RunFrame(clock, ref last);
        Log.Info($"Window closed after {Time.frameCount} frames.");
        return 0;
    }

    /// <summary>Empty frames timed for <c>--benchmark</c>, after <see cref="EmptyFramesWarmUp"/> untimed ones.</summary>
    public const int EmptyFramesTimed = 300;

    /// <summary>The first frames of a window run slow on software GL (first use of everything): left out.</summary>
    public const int EmptyFramesWarmUp = 120;

    /// <summary>
    /// Times frames that only clear and present the screen, with no frame cap: what any frame costs
    /// on this machine and driver at this moment, against which the benchmark sets the game's frames.
    /// </summary>
    private static void MeasureEmptyFrames(FrameTimeSeries into)
    {
        SetTargetFPS(0);
        for (var i = 0; i < EmptyFramesWarmUp + EmptyFramesTimed; i++)
        {
            var t = Stopwatch.GetTimestamp();
            BeginDrawing();
            ClearBackground(Raylib_cs.Color.Black);
            EndDrawing();
            if (i >= EmptyFramesWarmUp)
            {
                into.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
        }
    }

    private void RunFrame(Stopwatch clock, ref double last)
    {
        if (IsKeyPressed(KeyboardKey.F11) || (fullscreen && IsKeyPressed(KeyboardKey.Escape)))
        {
            ToggleFullscreen();
        }

        if (!fullscreen && !IsWindowMinimized())
        {
            windowedPlace = CurrentPlace();
        }

        // Compared every frame rather than on the resize event: a toggle to fullscreen resizes too.
        if (GetScreenWidth() != Screen.Width || GetScreenHeight() != Screen.Height)
        {
            Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        }

        if (gameUp)
        {
            resizeCheck?.Tick(clock.Elapsed.TotalSeconds);
        }

        // A benchmark measures the frame's own work, so nothing waits for the frame cap.
        var rate = Benchmark is not null ? 0 : Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
        if (rate != appliedFrameRate)
        {
            SetTargetFPS(rate);
            appliedFrameRate = rate;
        }

        var now = clock.Elapsed.TotalSeconds;
        var collections = GC.CollectionCount(0);
        var counters = Benchmark is null ? default : FrameBenchmark.Counters.Now();
        Loop.RunFrame((float)(now - last));
        last = now;
        var collected = GC.CollectionCount(0) - collections;

        // Arguments of a call on a null benchmark are not evaluated: a window without one reads no counters.
        Benchmark?.Record(
            (clock.Elapsed.TotalSeconds - now) * 1000.0,
            Renderer.LastRenderMilliseconds,
            Renderer.TrianglesLastFrame,
            new FrameBenchmark.FrameEvents(
                Loop.LastFixedSteps,
                Renderer.NewBuffersLastFrame,
                collected,
                Loop.LastPhases,
                Renderer.LastParts,
                FrameBenchmark.Counters.Now() - counters,
                collected == 0 ? -1 : GC.GetGCMemoryInfo(GCKind.Any).Generation,
                Renderer.LastRenderBytes,
                LastStepSeen()));
    }

    // The active scene's last finished physics step, for a frame that had steps.
    private FrameBenchmark.StepSeen LastStepSeen()
    {
        if (Loop.LastFixedSteps == 0 || SceneManager.ActiveScene?.GetSystem<PhysicsWorld>() is not { } world)
        {
            return default;
        }

        var (slots, pairs) = world.LastStepTable;
        return new FrameBenchmark.StepSeen(world.LastSolverMilliseconds, world.LastOwnMilliseconds, world.LastStepMultiThreaded, world.LastSolveLoad, slots, pairs);
    }

    private void OnSceneActivated(Scene scene)
    {
        ScreenCapture.CaptureScreenshot("scene-" + scene.Name);
        gameUp |= scene.Name == LoadingScene.GameSceneName;
    }

    private void ToggleFullscreen()
    {
        if (!fullscreen)
        {
            windowedPlace = CurrentPlace();
        }

        ToggleBorderlessWindowed();
        fullscreen = !fullscreen;
        Log.Info(fullscreen ? "Fullscreen (F11 or Esc to leave)." : "Windowed.");
    }

    private static PixelRect CurrentPlace()
    {
        var p = GetWindowPosition();
        return new PixelRect((int)p.X, (int)p.Y, GetScreenWidth(), GetScreenHeight());
    }

    // Where the window was, unless that is off every monitor now (one was unplugged, the desktop shrank).
    private static void PlaceWindow(PixelRect wanted)
    {
        var monitors = new List<PixelRect>();
        for (var i = 0; i < GetMonitorCount(); i++)
        {
            var at = GetMonitorPosition(i);
            monitors.Add(new PixelRect((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }

        var place = WindowPlacement.Fit(wanted, monitors, MinWidth, MinHeight);
        if (place.width != wanted.width || place.height != wanted.height)
        {
            SetWindowSize(place.width, place.height);
        }

        SetWindowPosition(place.x, place.y);
    }

    public void Dispose()
    {
        SceneManager.SceneActivated -= OnSceneActivated;
        if (SettingsStore.Current is { } settings)
        {
            WindowPlacement.Save(settings, windowedPlace);
        }

        Graphics.Device = null;
        if (audio is not null || recording is not null)
        {
            Praline.Engine.Audio.Audio.Backend = null!;
            recording?.Listener = null;
            (audio as IDisposable)?.Dispose();
        }
        Fonts.UnloadAll();
        Renderer.Dispose();
        CloseWindow();
    }
}
