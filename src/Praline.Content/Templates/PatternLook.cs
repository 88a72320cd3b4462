using Praline.Engine.Mathematics;
using Praline.Game.Props;

namespace Praline.Content.Templates;

/// <summary>The treats a pattern can make.</summary>
public enum TreatKind
{
    Strawberry,
    Banana,
    Doughnut,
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
}

/// <summary>
/// What makes one stage pattern different from the others: its treat, its chocolate, the colours of
/// its pack and bowl, and the toppings on its shelf.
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
    ToppingKind[] Toppings)
{
    /// <summary>Strawberry in dark chocolate, rolled freely.</summary>
    public static readonly PatternLook DarkStrawberry = new("DarkStrawberry", TreatKind.Strawberry, ToppingStyleName.RollSelf, false,
        Palette.DarkChocolate, Palette.DarkChocolateMelted, Palette.PackDark, Palette.BowlCream, 0f,
        [ToppingKind.Sprinkles, ToppingKind.Pearls, ToppingKind.ChoppedNuts]);

    /// <summary>Banana in milk chocolate, rolled along a line.</summary>
    public static readonly PatternLook MilkBanana = new("MilkBanana", TreatKind.Banana, ToppingStyleName.RollAround, false,
        Palette.MilkChocolate, Palette.MilkChocolateMelted, Palette.PackMilk, Palette.BowlMint, 0.12f,
        [ToppingKind.Flakes, ToppingKind.Stars]);

    /// <summary>Ring doughnut in white chocolate, dipped upside down.</summary>
    public static readonly PatternLook WhiteDoughnut = new("WhiteDoughnut", TreatKind.Doughnut, ToppingStyleName.RollAround, true,
        Palette.WhiteChocolate, Palette.WhiteChocolateMelted, Palette.PackWhite, Palette.BowlLilac, 0.06f,
        [ToppingKind.Sprinkles, ToppingKind.Hearts, ToppingKind.Pearls]);

    /// <summary>The three patterns in the order the stored stage index cycles through them.</summary>
    public static readonly PatternLook[] All = [DarkStrawberry, MilkBanana, WhiteDoughnut];
}
