using Praline.Engine.Loop;

namespace Praline.Engine.Timing;

/// <summary>The size of the game's screen in pixels (the window's, or the headless host's), for the current run.</summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int Width => EngineContext.Current.ScreenWidth;

    /// <summary>Height in pixels.</summary>
    public static int Height => EngineContext.Current.ScreenHeight;

    /// <summary>Sets the size; hosts call this when the window opens or is resized.</summary>
    public static void SetSize(int width, int height)
    {
        var c = EngineContext.Current;
        c.ScreenWidth = Math.Max(1, width);
        c.ScreenHeight = Math.Max(1, height);
    }
}
