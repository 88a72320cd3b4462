namespace Praline.Engine.Loop;

/// <summary>
/// Where the main thread's time went in one frame of <see cref="EngineLoop"/>, in milliseconds, with
/// what the frame did besides the usual: for a benchmark to say what its slow frames were made of.
/// </summary>
/// <param name="Starts">Scene activation, time, input, the systems' input step and Start.</param>
/// <param name="FixedSteps">The fixed steps: FixedUpdate and each system's step (physics and its callbacks).</param>
/// <param name="Physics">Of <paramref name="FixedSteps"/>, the systems' steps alone (the physics world's).</param>
/// <param name="Update">Update, the routines and LateUpdate.</param>
/// <param name="Render">The systems' preparation for drawing and the renderer.</param>
/// <param name="StepFinish">The finish of the frame's last fixed step after the drawing: waiting for its solve, its nodes, contacts and callbacks.</param>
/// <param name="Finish">What is left of the frame: the end-of-frame routines, destruction, sound.</param>
/// <param name="Steps">Fixed steps run.</param>
/// <param name="Started">Components whose Start ran (what was spawned a frame earlier).</param>
public readonly record struct FramePhaseTimes(
    double Starts,
    double FixedSteps,
    double Physics,
    double Update,
    double Render,
    double StepFinish,
    double Finish,
    int Steps,
    int Started)
{
    /// <summary>The whole frame as the loop saw it.</summary>
    public double Total => Starts + FixedSteps + Update + Render + StepFinish + Finish;
}
