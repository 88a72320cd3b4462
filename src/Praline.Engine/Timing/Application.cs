using Praline.Engine.Loop;

namespace Praline.Engine.Timing;

/// <summary>Switches the game asks of its host, for the current run.</summary>
public static class Application
{
    /// <summary>The frame rate the game asks for; -1 lets the host choose. The desktop host paces to it.</summary>
    public static int TargetFrameRate
    {
        get => EngineContext.Current.TargetFrameRate;
        set => EngineContext.Current.TargetFrameRate = value;
    }

    /// <summary>True while the loop runs frames.</summary>
    public static bool IsPlaying
    {
        get => EngineContext.Current.IsPlaying;
        internal set => EngineContext.Current.IsPlaying = value;
    }
}
