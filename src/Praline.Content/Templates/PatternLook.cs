using Praline.Engine.Mathematics;
using Praline.Game.Props;

namespace Praline.Content.Templates;

/// <summary>The treats a pattern can make.</summary>
public enum TreatKind
{
    Strawberry,
    Banana,
    Doughnut,
    Pretzel,
    CakePop,
    Cookie,
}

/// <summary>The toppings a shaker can hold.</summary>
public enum ToppingKind
{
    Sprinkles,
    Pearls,
    Stars,
    ChoppedNuts,
    Flakes,
    Hearts,
    RaspberryPieces,
    WhiteSprinkles,
    CookieCrumbs,
    TinyPearls,
    SeaSalt,
    CocoaNibs,
    GoldStars,
}

/// <summary>
/// What makes one stage pattern different from the others: its treat and how it is dipped and
/// rolled, its chocolate, the colours and print of its pack and the pieces it pours, the colour and
/// flare of its bowl, the colour of its topping tray (dark where a topping is white), the toppings on its shelf and the line its clear message shows. Every tuned value
/// that sets one pattern apart from another is here, one entry per pattern.
/// </summary>
public sealed record PatternLook(
    string Name,
    TreatKind Treat,
    ToppingStyleName RollStyle,
    bool InverseDipping,
    Color Chocolate,
    Color ChocolateMelted,
    Color Pack,
    Color Bowl,
    float BowlFlare,
    Color Tray,
    ToppingKind[] Toppings,
    PieceShape Pieces,
    PackPrint Print,
    string ClearLine)
{
    /// <summary>Strawberry in dark chocolate, rolled freely.</summary>
    public static readonly PatternLook DarkStrawberry = new("DarkStrawberry", TreatKind.Strawberry, ToppingStyleName.RollSelf, false,
        Palette.DarkChocolate, Palette.DarkChocolateMelted, Palette.PackDark, Palette.BowlCream, 0f, Palette.Tray,
        [ToppingKind.Sprinkles, ToppingKind.Pearls, ToppingKind.ChoppedNuts], PieceShape.Squares, PackPrint.Wave, "<b>Berry delicious!</b>");

    /// <summary>Banana in milk chocolate, rolled along a line.</summary>
    public static readonly PatternLook MilkBanana = new("MilkBanana", TreatKind.Banana, ToppingStyleName.RollAround, false,
        Palette.MilkChocolate, Palette.MilkChocolateMelted, Palette.PackMilk, Palette.BowlMint, 0.12f, Palette.Tray,
        [ToppingKind.Flakes, ToppingKind.Stars], PieceShape.Squares, PackPrint.Wave, "<b>Top banana!</b>");

    /// <summary>Ring doughnut in white chocolate, dipped upside down.</summary>
    public static readonly PatternLook WhiteDoughnut = new("WhiteDoughnut", TreatKind.Doughnut, ToppingStyleName.RollAround, true,
        Palette.WhiteChocolate, Palette.WhiteChocolateMelted, Palette.PackWhite, Palette.BowlLilac, 0.06f, Palette.Tray,
        [ToppingKind.Sprinkles, ToppingKind.Hearts, ToppingKind.Pearls], PieceShape.Squares, PackPrint.Wave, "<b>Sweet treat!</b>");

    /// <summary>
    /// Pretzel knot in ruby chocolate, rolled along a line: a thin twisted body with holes, its lower
    /// two thirds coated, flipped over and over through the toppings.
    /// </summary>
    public static readonly PatternLook RubyPretzel = new("RubyPretzel", TreatKind.Pretzel, ToppingStyleName.RollAround, false,
        Palette.RubyChocolate, Palette.RubyChocolateMelted, Palette.PackRuby, Palette.BowlButter, 0.04f, Palette.TraySlate,
        [ToppingKind.RaspberryPieces, ToppingKind.WhiteSprinkles], PieceShape.Callets, PackPrint.Dots, "<b>Pretty in pink!</b>");

    /// <summary>
    /// Cake pop in matcha chocolate: dipped upside down by its stick, rolled freely; only the ball is
    /// coated and dressed, the stick stays bare.
    /// </summary>
    public static readonly PatternLook MatchaCakePop = new("MatchaCakePop", TreatKind.CakePop, ToppingStyleName.RollSelf, true,
        Palette.MatchaChocolate, Palette.MatchaChocolateMelted, Palette.PackMatcha, Palette.BowlBlush, 0.09f, Palette.Tray,
        [ToppingKind.CookieCrumbs, ToppingKind.TinyPearls], PieceShape.Discs, PackPrint.Stripes, "<b>Pop-tastic!</b>");

    /// <summary>
    /// Round cookie in caramel chocolate: half dipped edge first, rolled freely like a wheel, with three
    /// shakers (sea salt, cocoa nibs, gold stars).
    /// </summary>
    public static readonly PatternLook CaramelCookie = new("CaramelCookie", TreatKind.Cookie, ToppingStyleName.RollSelf, false,
        Palette.CaramelChocolate, Palette.CaramelChocolateMelted, Palette.PackCaramel, Palette.BowlSky, 0.02f, Palette.TrayTeal,
        [ToppingKind.SeaSalt, ToppingKind.CocoaNibs, ToppingKind.GoldStars], PieceShape.Buttons, PackPrint.Stars, "<b>Golden!</b>");

    /// <summary>The six patterns in the order the stored stage index cycles through them.</summary>
    public static readonly PatternLook[] All = [DarkStrawberry, MilkBanana, WhiteDoughnut, RubyPretzel, MatchaCakePop, CaramelCookie];
}
