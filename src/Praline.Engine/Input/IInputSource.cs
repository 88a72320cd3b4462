namespace Praline.Engine.Input;

/// <summary>Where a frame's input comes from: the window in the app, a script in tests, the bot in autoplay.</summary>
public interface IInputSource
{
    /// <summary>Reads the state for the frame that begins now; called once per frame on the main thread.</summary>
    InputSnapshot Read();
}
