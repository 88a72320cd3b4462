using System.Diagnostics;
using Praline.Engine.Core;
using Praline.Engine.Input;
using Praline.Engine.Timing;

namespace Praline.Engine.Loop;

/// <summary>
/// Runs one frame of the engine in a fixed order: scene activation, time, input, Start, fixed steps
/// (FixedUpdate, then each system's step: physics and its callbacks), Update, routines, LateUpdate,
/// render, the finish of the frame's last fixed step, end-of-frame routines, destruction, then the
/// frame's sound where it is made in game time.
/// </summary>
/// <remarks>
/// <para>
/// The frame's last fixed step is begun in its place (<see cref="ISceneSystem.BeginLastFixedStep"/>)
/// and finished after the drawing (<see cref="ISceneSystem.FinishFixedStep"/>): the physics world
/// solves it on a thread of its own while Update, LateUpdate and the drawing run, and moves its
/// nodes and calls its contact and trigger callbacks at the finish, unless something read or changed
/// the world before (which waits for the solve). So a frame that carries a step does not add the whole
/// solve to the frame's own work. A system may leave a step still solving open past the frame (the
/// window's physics does); the next frame that carries fixed steps finishes it before its first
/// FixedUpdate (<see cref="ISceneSystem.FinishOpenStep"/>). The fixed steps before the last run
/// whole, so every FixedUpdate sees the step before it. See docs/architecture.md ("The frame").
/// </para>
/// <para>Main thread only. The host measures the frame time; the loop never reads a clock (the phase timings are diagnostics).</para>
/// </remarks>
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

    /// <summary>Where the last frame's time went, phase by phase (a diagnostic: the game never reads it).</summary>
    public FramePhaseTimes LastPhases { get; private set; }

    private double systemStepTicks;

    /// <summary>Runs one frame that advances the game by <paramref name="frameTime"/> seconds.</summary>
    public void RunFrame(float frameTime)
    {
        Application.IsPlaying = true;
        var t0 = Stopwatch.GetTimestamp();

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
        var t1 = Stopwatch.GetTimestamp();

        // 5. Fixed steps.
        systemStepTicks = 0;
        RunFixedSteps(scene);
        var t2 = Stopwatch.GetTimestamp();

        // 6.-8. Update, routines, LateUpdate.
        scene.Lifecycle.RunUpdate();
        scene.Routines.RunFrameWaiters();
        scene.Lifecycle.RunLateUpdate();
        var t3 = Stopwatch.GetTimestamp();

        // 9. Render.
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].BeforeRender();
        }

        Renderer?.Render(scene);
        var t4 = Stopwatch.GetTimestamp();

        // 10. The last fixed step's finish (what a step solving beside the frame has left: its nodes,
        // contacts and callbacks), in the fixed step's time.
        if (LastFixedSteps > 0)
        {
            FinishFixedStep(scene);
        }

        var t5 = Stopwatch.GetTimestamp();

        // 11.-12. End-of-frame routines, then destruction.
        scene.Routines.RunEndOfFrameWaiters();
        scene.ProcessDestroyQueue(Time.time);

        // 13. A backend that writes the sound in game time makes this frame's share of it.
        global::Praline.Engine.Audio.Audio.EndFrame(Time.deltaTime);
        var t6 = Stopwatch.GetTimestamp();
        LastPhases = new FramePhaseTimes(
            Milliseconds(t1 - t0),
            Milliseconds(t2 - t1),
            systemStepTicks * 1000.0 / Stopwatch.Frequency,
            Milliseconds(t3 - t2),
            Milliseconds(t4 - t3),
            Milliseconds(t5 - t4),
            Milliseconds(t6 - t5),
            LastFixedSteps,
            scene.Lifecycle.StartedLastRun);
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static void FinishFixedStep(Scene scene)
    {
        Time.InFixedStep = true;
        try
        {
            var systems = scene.Systems;
            for (var i = 0; i < systems.Count; i++)
            {
                systems[i].FinishFixedStep();
            }
        }
        finally
        {
            Time.InFixedStep = false;
        }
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
                if (steps == 0)
                {
                    // A step that outlasted the frame before is finished before this frame's first FixedUpdate.
                    var open = scene.Systems;
                    for (var i = 0; i < open.Count; i++)
                    {
                        open[i].FinishOpenStep();
                    }
                }

                Time.BeginFixedStep(step);
                scene.Lifecycle.RunFixedUpdate();
                fixedAccumulator -= step;
                steps++;

                // The frame's last step may go on beside the frame, finished after it is drawn.
                var last = !(fixedAccumulator >= step) || steps == MaximumFixedStepsPerFrame;
                var systems = scene.Systems;
                var s0 = Stopwatch.GetTimestamp();
                for (var i = 0; i < systems.Count; i++)
                {
                    if (last)
                    {
                        systems[i].BeginLastFixedStep(step);
                    }
                    else
                    {
                        systems[i].FixedStep(step);
                    }
                }

                systemStepTicks += Stopwatch.GetTimestamp() - s0;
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
