namespace Praline.Engine.Timing;

/// <summary>App-wide switches the game asks of its host.</summary>
public static class Application
{
    /// <summary>The frame rate the game asks for; -1 lets the host choose. The desktop host paces to it.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>True while the loop runs frames.</summary>
    public static bool IsPlaying { get; internal set; }

    internal static void Reset()
    {
        TargetFrameRate = -1;
        IsPlaying = false;
    }
}
