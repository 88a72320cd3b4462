namespace Praline.Game.Props;

/// <summary>How the coated treat is rolled in the toppings, and how it lands on the plate.</summary>
public enum ToppingStyleName
{
    /// <summary>Free rolling in both directions.</summary>
    RollSelf = 0,

    /// <summary>Rolling along one line.</summary>
    RollAround = 1,
}
