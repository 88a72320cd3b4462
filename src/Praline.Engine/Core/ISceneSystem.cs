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

    /// <summary>Runs after LateUpdate, before the frame is drawn.</summary>
    void BeforeRender()
    {
    }

    /// <summary>Releases what the system holds; its scene is going away.</summary>
    void Unload()
    {
    }
}
