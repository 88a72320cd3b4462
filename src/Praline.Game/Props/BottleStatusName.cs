namespace Praline.Game.Props;

/// <summary>The poses the pack moves through during a play-through.</summary>
public enum BottleStatusName
{
    Initialized = 0,
    Tearing = 1,
    PuttingIn = 2,
    PuttingPause = 3,
}
