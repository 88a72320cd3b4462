/*
 * Drives a session's scene directly instead of calling its host's step, so that allocations can be
 * split by phase. Frame passes each phase to Measure, which adds to a running total under the
 * phase's name, and Print averages those totals. Use one instance for a whole run, because the
 * totals and the fixed-step remainder carry over between frames.
 */
using Praline.Engine.Core;
using Praline.Engine.Timing;
using EngineInput = Praline.Engine.Input.Input;

namespace Praline.Benchmarks;

/// <summary>
/// Runs frames phase by phase in the loop's order and counts the bytes each phase allocates on this
/// thread (systems one by one), so the probe can point at the phase that makes garbage.
/// </summary>
internal sealed class PhaseProbe
{
    private readonly Dictionary<string, long> bytes = [];
    private float accumulator;

    /// <summary>One frame of <paramref name="session"/>, its gesture included.</summary>
    public void Frame(GameSession session)
    {
        var host = session.Host;
        Measure("gesture", session.Gesture);
        var scene = SceneManager.ActiveScene;
        Time.BeginFrame(host.FrameTime);
        Measure("input", () => EngineInput.Feed(host.Input.Read()));
        foreach (var s in scene.Systems)
        {
            Measure("AfterInput " + s.GetType().Name, s.AfterInput);
        }

        Measure("Start", scene.Lifecycle.RunStarts);
        var step = Time.fixedDeltaTime;
        // Time short of a full step waits for a later frame: with a step of 0.02 s, a 0.05 s frame
        // runs two steps and leaves about 0.01 s.
        accumulator += Time.deltaTime;
        Time.InFixedStep = true;
        while (accumulator >= step)
        {
            Time.BeginFixedStep(step);
            Measure("FixedUpdate", scene.Lifecycle.RunFixedUpdate);
            foreach (var s in scene.Systems)
            {
                Measure("FixedStep " + s.GetType().Name, () => s.FixedStep(step));
            }

            accumulator -= step;
        }

        Time.InFixedStep = false;
        Measure("Update", scene.Lifecycle.RunUpdate);
        Measure("routines", scene.Routines.RunFrameWaiters);
        Measure("LateUpdate", scene.Lifecycle.RunLateUpdate);
        foreach (var s in scene.Systems)
        {
            Measure("BeforeRender " + s.GetType().Name, s.BeforeRender);
        }

        Measure("end of frame", scene.Routines.RunEndOfFrameWaiters);
        Measure("destroy", () => scene.ProcessDestroyQueue(Time.time));
    }

    /// <summary>
    /// The totals cover every Frame call since construction, so the count must match; two 40 B
    /// fixed steps in one frame print as 80 B/frame.
    /// </summary>
    public void Print(int frames)
    {
        foreach (var (phase, n) in bytes.Where(p => p.Value > 0).OrderByDescending(p => p.Value))
        {
            Console.WriteLine($"    {n / (double)frames,8:F1} B/frame  {phase}");
        }
    }

    private void Measure(string phase, Action run)
    {
        // The phase name and delegate are already built here, and the dictionary is updated after
        // the second reading, so the probe's own garbage stays out of the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        run();
        var n = GC.GetAllocatedBytesForCurrentThread() - before;
        bytes[phase] = bytes.GetValueOrDefault(phase) + n;
    }
}
