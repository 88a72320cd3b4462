using Praline.Game.Props;

namespace Praline.Game.Flow;

/// <summary>
/// One stage pattern: the prop templates cloned into a play-through (designer data). The content may
/// leave a plan's templates to be made when the plan is first played (<see cref="makeTemplates"/>):
/// <see cref="StageManager.ConsistStage"/> makes them, on the main thread, before it clones them;
/// or, started ahead by <see cref="StageManager.PrepareNextStage"/> (<see cref="beginTemplates"/>),
/// takes them from the worker that made them while the screen went black.
/// </summary>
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

    /// <summary>
    /// Fills in this plan's templates the first time they are needed; none once they are made, or when
    /// the content made them up front. Not designer data: it is not copied with the plan.
    /// </summary>
    [NonSerialized]
    public Action<PatternPlan>? makeTemplates;

    /// <summary>
    /// Starts making this plan's templates on a worker, for <see cref="makeTemplates"/> to take (and
    /// wait for, if they are not done). Null when the content makes them only in the frame that needs
    /// them. Not designer data: it is not copied with the plan.
    /// </summary>
    [NonSerialized]
    public Action? beginTemplates;

    /// <summary>Makes the templates if they are still to be made (once: the maker is dropped before it runs).</summary>
    public void EnsureTemplates()
    {
        var make = makeTemplates;
        makeTemplates = null;
        beginTemplates = null;
        make?.Invoke(this);
    }

    /// <summary>
    /// Starts making the templates ahead of <see cref="EnsureTemplates"/>, if they are still to be made
    /// and the content can make them on a worker (once: the starter is dropped before it runs).
    /// </summary>
    public void BeginTemplates()
    {
        var begin = makeTemplates is null ? null : beginTemplates;
        beginTemplates = null;
        begin?.Invoke();
    }
}
