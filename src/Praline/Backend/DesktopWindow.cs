using System.Diagnostics;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Loop;
using Praline.Engine.Rendering;
using Praline.Engine.Timing;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Praline.Backend;

/// <summary>
/// The game's window: opens it, runs engine frames with the measured frame time until it is closed
/// or the frame limit is reached, keeps the engine's screen size in step with resizes, and writes
/// the exit screenshot.
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    private readonly AppOptions options;
    private readonly Praline.Engine.Audio.IAudioBackend? audio;
    private readonly Praline.Engine.Audio.AudioFileOutput? recording;
    private int appliedFrameRate = int.MinValue;

    /// <param name="options">What the command line asked for.</param>
    /// <param name="withSound">Whether to open the sound device.</param>
    /// <param name="recording">Where the mix is written (<c>--audio-out</c>), or none: it becomes the game's backend and the device, if any, listens to it.</param>
    public DesktopWindow(AppOptions options, bool withSound = true, Praline.Engine.Audio.AudioFileOutput? recording = null)
    {
        this.options = options;
        var flags = ConfigFlags.ResizableWindow | (options.Msaa ? ConfigFlags.Msaa4xHint : 0);
        SetConfigFlags(flags);
        SetTraceLogLevel(options.LogLevel == LogLevel.Debug ? TraceLogLevel.Info : TraceLogLevel.Warning);
        InitWindow(options.Width, options.Height, "Praline");
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened.");
        }

        SetWindowMinSize(225, 400);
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
            MeasureEmptyFrames(Benchmark.EmptyFrame = new FrameTimeSeries(EmptyFramesTimed));
        }

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        var limit = options.Frames ?? int.MaxValue;
        while (!WindowShouldClose() && frames < limit - 1 && !(bot?.Finished ?? false))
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
        if (IsWindowResized())
        {
            Screen.SetSize(GetScreenWidth(), GetScreenHeight());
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
        Loop.RunFrame((float)(now - last));
        last = now;
        Benchmark?.Record(
            (clock.Elapsed.TotalSeconds - now) * 1000.0,
            Renderer.LastRenderMilliseconds,
            Renderer.TrianglesLastFrame,
            new FrameBenchmark.FrameEvents(Loop.LastFixedSteps, Renderer.NewBuffersLastFrame, GC.CollectionCount(0) - collections));
    }

    private static void OnSceneActivated(Scene scene) => ScreenCapture.CaptureScreenshot("scene-" + scene.Name);

    public void Dispose()
    {
        SceneManager.SceneActivated -= OnSceneActivated;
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
