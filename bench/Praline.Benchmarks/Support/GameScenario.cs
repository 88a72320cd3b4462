namespace Praline.Benchmarks;

/// <summary>A steady moment of play that a benchmark times frame after frame.</summary>
public enum GameScenario
{
    /// <summary>The loading screen with the game scene's load held back: the bar full, the seconds counting.</summary>
    Loading,

    /// <summary>The start scene waiting for a press.</summary>
    Start,

    /// <summary>Melting: the finger stirs in circles.</summary>
    Stirring,

    /// <summary>Dipping: the treat touches the liquid and sways from side to side.</summary>
    Dipping,

    /// <summary>Sprinkling with a shaker held and moving, between emissions.</summary>
    Sprinkling,

    /// <summary>Rolling the treat round the plate with 700 toppings out.</summary>
    Rolling,

    /// <summary>The clear scene showing the finished treat, waiting for a press.</summary>
    Clear,
}
