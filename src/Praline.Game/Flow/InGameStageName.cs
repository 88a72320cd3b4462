namespace Praline.Game.Flow;

/// <summary>The in-game stages; the props' statuses assume this order.</summary>
public enum InGameStageName
{
    /// <summary>The props' initial status; passes within one frame.</summary>
    Initialized = 0,

    /// <summary>The pack is torn open by dragging.</summary>
    Tearing = 1,

    /// <summary>Holding pours the pieces into the bowl on the scale.</summary>
    PuttingIn = 2,

    /// <summary>Stirring over the burner melts the pieces.</summary>
    Melting = 3,

    /// <summary>The object is lowered into the liquid.</summary>
    Dipping = 4,

    /// <summary>The coated object comes out.</summary>
    TakingOut = 5,

    /// <summary>Toppings are sprinkled from the shakers.</summary>
    ToppingSprinkle = 6,

    /// <summary>The object is rolled in the toppings.</summary>
    ToppingRoll = 7,
}
