using Praline.Engine.Core;
using Praline.Engine.Input;
using Praline.Engine.Timing;

namespace Praline.Engine.Loop;

/// <summary>
/// Runs one frame of the engine in a fixed order: scene activation, time, input, Start, fixed steps
/// (FixedUpdate, then each system's step: physics and its callbacks), Update, routines, LateUpdate,
/// render, end-of-frame routines, destruction, then the frame's sound where it is made in game time.
/// </summary>
/// <remarks>Main thread only. The host measures the frame time; the loop never reads a clock.</remarks>
public sealed class EngineLoop
{
    /// <summary>At most this many fixed steps per frame, so a slow frame cannot snowball into slower ones.</summary>
    public const int MaximumFixedStepsPerFrame = 8;

    private float fixedAccumulator;

    /// <summary>Creates a loop reading input from <paramref name="input"/> and drawing with <paramref name="renderer"/> (none headless).</summary>
    public EngineLoop(IInputSource input, IFrameRenderer? renderer = null)
    {
        InputSource = input;
        Renderer = renderer;
    }

    /// <summary>Where input comes from; may be swapped between frames (the bot takes over the pointer).</summary>
    public IInputSource InputSource { get; set; }

    /// <summary>The renderer, or null headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Fixed steps run in the last frame.</summary>
    public int LastFixedSteps { get; private set; }

    /// <summary>Runs one frame that advances the game by <paramref name="frameTime"/> seconds.</summary>
    public void RunFrame(float frameTime)
    {
        Application.IsPlaying = true;

        // 1. A finished load replaces the active scene before anything of this frame runs.
        SceneManager.ProcessPendingActivation();
        var scene = SceneManager.ActiveScene;

        // 2.-3. Time, then input.
        Time.BeginFrame(frameTime);
        global::Praline.Engine.Input.Input.Feed(InputSource.Read());
        // By index: a system may be created while the systems run (the first collider of a scene, say).
        var systems = scene.Systems;
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].AfterInput();
        }

        // 4. Start of everything that has not started yet.
        scene.Lifecycle.RunStarts();

        // 5. Fixed steps.
        RunFixedSteps(scene);

        // 6.-8. Update, routines, LateUpdate.
        scene.Lifecycle.RunUpdate();
        scene.Routines.RunFrameWaiters();
        scene.Lifecycle.RunLateUpdate();

        // 9. Render.
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].BeforeRender();
        }

        Renderer?.Render(scene);

        // 10.-11. End-of-frame routines, then destruction.
        scene.Routines.RunEndOfFrameWaiters();
        scene.ProcessDestroyQueue(Time.time);

        // 12. A backend that writes the sound in game time makes this frame's share of it.
        global::Praline.Engine.Audio.Audio.EndFrame(Time.deltaTime);
    }

    private void RunFixedSteps(Scene scene)
    {
        var step = Time.fixedDeltaTime;
        if (step <= 0f)
        {
            LastFixedSteps = 0;
            return;
        }

        fixedAccumulator += Time.deltaTime;
        var steps = 0;
        Time.InFixedStep = true;
        try
        {
            while (fixedAccumulator >= step && steps < MaximumFixedStepsPerFrame)
            {
                Time.BeginFixedStep(step);
                scene.Lifecycle.RunFixedUpdate();
                var systems = scene.Systems;
                for (var i = 0; i < systems.Count; i++)
                {
                    systems[i].FixedStep(step);
                }

                fixedAccumulator -= step;
                steps++;
            }
        }
        finally
        {
            Time.InFixedStep = false;
        }

        // Time that could not be caught up is dropped rather than carried into the next frames.
        if (fixedAccumulator >= step)
        {
            fixedAccumulator %= step;
        }

        LastFixedSteps = steps;
    }
}
