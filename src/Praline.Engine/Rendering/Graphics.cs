using Praline.Engine.Loop;

namespace Praline.Engine.Rendering;

/// <summary>The graphics device of the current run, if any (headless runs have none).</summary>
public static class Graphics
{
    /// <summary>The device the desktop backend installs when its window opens; null headless.</summary>
    public static IGraphicsDevice? Device
    {
        get => EngineContext.Current.GraphicsDevice;
        set => EngineContext.Current.GraphicsDevice = value;
    }
}
