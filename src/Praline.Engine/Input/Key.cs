namespace Praline.Engine.Input;

/// <summary>The keyboard keys the game and the app listen to.</summary>
public enum Key
{
    /// <summary>Space bar.</summary>
    Space = 0,
    /// <summary>The P key.</summary>
    P = 1,
    /// <summary>The M key.</summary>
    M = 2,
    /// <summary>Left arrow.</summary>
    Left = 3,
    /// <summary>Right arrow.</summary>
    Right = 4,
    /// <summary>Up arrow.</summary>
    Up = 5,
    /// <summary>Down arrow.</summary>
    Down = 6,
    /// <summary>Escape.</summary>
    Escape = 7,
    /// <summary>F3 (the debug overlay).</summary>
    F3 = 8,
    /// <summary>Return.</summary>
    Enter = 9,
}
