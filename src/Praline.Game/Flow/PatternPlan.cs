using Praline.Game.Props;

namespace Praline.Game.Flow;

/// <summary>One stage pattern: the prop templates cloned into a play-through (designer data).</summary>
[Serializable]
public sealed class PatternPlan
{
    /// <summary>The name the pattern's treats are filed under in the collection (empty: the treat template's name).</summary>
    public string patternName = "";

    /// <summary>The bowl with its scale, burner and liquid.</summary>
    public BowlInfo? bowlInfo;

    /// <summary>The pack of solid pieces.</summary>
    public BottleInfo? bottleInfo;

    /// <summary>The stir stick.</summary>
    public StirStick? stirStick;

    /// <summary>The treat that is dipped and decorated.</summary>
    public DippingObjectInfo? dippingObject;

    /// <summary>The topping plate.</summary>
    public ToppingPlate? toppingPlate;

    /// <summary>The shaker templates handed to the topping plate.</summary>
    public ToppingBottleInfo[] toppingBottleInfos = [];
}
