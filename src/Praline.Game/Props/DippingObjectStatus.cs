namespace Praline.Game.Props;

/// <summary>The stations of the treat from set-up to decoration.</summary>
public enum DippingObjectStatus
{
    Initialized = 0,
    DippingReady = 1,
    DippingControl = 2,
    AfterTakeOut = 3,
    ToppingDisplay = 4,
    AfterTopping = 5,
}
