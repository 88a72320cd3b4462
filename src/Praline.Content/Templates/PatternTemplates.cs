using Praline.Game.Props;

namespace Praline.Content.Templates;

/// <summary>The templates of one stage pattern, in the order its pattern plan names them.</summary>
public sealed record PatternTemplates(
    PatternLook Look,
    BowlInfo Bowl,
    BottleInfo Bottle,
    StirStick StirStick,
    DippingObjectInfo Treat,
    ToppingPlate Plate,
    ToppingBottleInfo[] Shakers);
