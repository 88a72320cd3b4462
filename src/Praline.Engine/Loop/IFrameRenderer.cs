using Praline.Engine.Core;

namespace Praline.Engine.Loop;

/// <summary>Draws a scene; the desktop backend implements it, the headless host has none.</summary>
public interface IFrameRenderer
{
    /// <summary>Draws the active scene for this frame (main thread, between LateUpdate and the end-of-frame routines).</summary>
    void Render(Scene scene);
}
