namespace Praline.Game.Props;

/// <summary>What the stir stick is doing.</summary>
public enum StirStickStatus
{
    Initialized = 0,
    Waiting = 1,
    Stiring = 2,
}
