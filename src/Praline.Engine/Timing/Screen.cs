namespace Praline.Engine.Timing;

/// <summary>The size of the game's screen in pixels (the window's, or the headless host's).</summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int Width { get; private set; } = 450;

    /// <summary>Height in pixels.</summary>
    public static int Height { get; private set; } = 800;

    /// <summary>Sets the size; hosts call this when the window opens or is resized.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
