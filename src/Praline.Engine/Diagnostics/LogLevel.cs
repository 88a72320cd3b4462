namespace Praline.Engine.Diagnostics;

/// <summary>Severity of a log line, from the chattiest to the most serious.</summary>
public enum LogLevel
{
    /// <summary>Developer detail, off unless asked for.</summary>
    Debug = 0,
    /// <summary>Normal progress of the game.</summary>
    Info = 1,
    /// <summary>Something unexpected that the game recovered from.</summary>
    Warning = 2,
    /// <summary>Something failed; the game carries on with a safe outcome.</summary>
    Error = 3,
}
