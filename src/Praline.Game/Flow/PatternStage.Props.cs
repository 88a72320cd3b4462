using System.Collections;
using Praline.Engine.Core;
using Praline.Game.Props;

namespace Praline.Game.Flow;

// TO WIRE when the props land on main: the prop fields (bottleInfo, bowlInfo, stirStick,
// dippingObjectInfo, toppingPlate), their cloning and placement, and the status table per stage.
// Until then a pattern stage carries no props and every stage status leaves them alone.
public partial class PatternStage
{
    public BottleInfo? bottleInfo;
    public BowlInfo? bowlInfo;
    public StirStick? stirStick;
    public DippingObjectInfo? dippingObjectInfo;
    public ToppingPlate? toppingPlate;

    /// <summary>The bare model of the treat, where the splash of the P key goes; null without props.</summary>
    internal Node? DippingModel => null;

    /// <summary>The treat's node, spun in the clear scene; null without props.</summary>
    internal Node? DippingObjectNode => null;

    /// <summary>The treat's move to the clear zone; null without props.</summary>
    internal IEnumerator? DippingObjectClearPerformance() => null;

    private void CloneAndPlaceProps(PatternPlan patternPlan)
    {
    }

    private void ApplyStageStatus(InGameStageName inGameStageName, StageManager? manager)
    {
    }
}
