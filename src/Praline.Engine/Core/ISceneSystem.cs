namespace Praline.Engine.Core;

/// <summary>
/// A per-scene service the loop drives (the physics world, the UI event step). Created on demand
/// with <see cref="Scene.GetOrAddSystem{T}(Func{Scene, T})"/>, disposed when its scene unloads.
/// </summary>
public interface ISceneSystem
{
    /// <summary>Order among systems in the same phase; lower runs first.</summary>
    int Order => 0;

    /// <summary>Runs right after the frame's input has been read (the UI event step).</summary>
    void AfterInput()
    {
    }

    /// <summary>Runs once per fixed step, after every FixedUpdate.</summary>
    void FixedStep(float deltaTime)
    {
    }

    /// <summary>
    /// Runs instead of <see cref="FixedStep"/> for the frame's last fixed step, after its FixedUpdate. A
    /// system may only begin the step here and go on with it beside the frame, as long as it finishes
    /// it in <see cref="FinishFixedStep"/> and makes whoever reads or changes its state in between
    /// wait for it; by default the whole step runs here.
    /// </summary>
    void BeginLastFixedStep(float deltaTime) => FixedStep(deltaTime);

    /// <summary>
    /// Runs after the frame is drawn, before the end-of-frame routines: finishes a step begun by
    /// <see cref="BeginLastFixedStep"/>, or leaves it open for <see cref="FinishOpenStep"/> when the
    /// system lets its steps outlast a frame.
    /// </summary>
    void FinishFixedStep()
    {
    }

    /// <summary>
    /// Runs in a frame that carries fixed steps, before its first FixedUpdate: finishes a step that
    /// <see cref="FinishFixedStep"/> left open, so each FixedUpdate still sees the step before it.
    /// </summary>
    void FinishOpenStep()
    {
    }

    /// <summary>Runs after LateUpdate, before the frame is drawn.</summary>
    void BeforeRender()
    {
    }

    /// <summary>Releases what the system holds; its scene is going away.</summary>
    void Unload()
    {
    }
}
