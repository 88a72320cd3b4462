using Praline.Game.Props;

namespace Praline.Game.Flow;

/// <summary>One stage pattern: the prop templates cloned into a play-through (designer data).</summary>
/// <remarks>The template fields arrive with the props (see <c>PatternStage.Props.cs</c>).</remarks>
[Serializable]
public sealed class PatternPlan
{
    public BowlInfo? bowlInfo;
    public BottleInfo? bottleInfo;
    public StirStick? stirStick;
    public DippingObjectInfo? dippingObject;
    public ToppingPlate? toppingPlate;

    /// <summary>The shaker templates handed to the topping plate.</summary>
    public ToppingBottleInfo[] toppingBottleInfos = [];
}
