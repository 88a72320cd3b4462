namespace Praline.Game.Flow;

/// <summary>The three top-level scenes of a play-through.</summary>
public enum SceneName
{
    /// <summary>The start scene: a fresh pattern is built behind a fade and the game waits for a press.</summary>
    Initiallize = 0,

    /// <summary>The in-game stages run one after the other.</summary>
    InGame = 1,

    /// <summary>The finished treat is shown and the stored stage index advances.</summary>
    Clear = 2,
}
