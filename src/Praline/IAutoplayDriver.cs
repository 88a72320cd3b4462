using Praline.Engine.Input;

namespace Praline;

/// <summary>The bot as the app drives it: its pointer replaces the mouse, and it says when it has played enough.</summary>
public interface IAutoplayDriver
{
    /// <summary>The pointer the bot plays with.</summary>
    IInputSource Input { get; }

    /// <summary>True once every requested play-through is over; the app then exits.</summary>
    bool Finished { get; }

    /// <summary>True when the bot gave up (stuck or failed); the app then exits with an error.</summary>
    bool Failed { get; }

    /// <summary>Called before every frame, so the bot can look at the scene and plan its next gesture.</summary>
    void BeforeFrame();
}
