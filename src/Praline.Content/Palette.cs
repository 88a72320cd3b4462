/*
 * Holds the shared colours of the kitchen, the treats and the screens as static fields, each
 * parsed from a six-digit hex string when the class is initialised. Callers read the fields
 * directly and add transparency themselves with WithAlpha. Single colours serve one surface, often
 * next to a darker or lighter companion, while the arrays at the end hold the mix of tones for one
 * kind of topping. Equal values are written out again and not shared, so changing one field leaves
 * its twins as they were.
 */
using Praline.Engine.Mathematics;

namespace Praline.Content;

/// <summary>The game's colours: a warm kitchen, six chocolates and the treats' own colours.</summary>
public static class Palette
{
    /// <summary>
    /// A string that FromHex answers with null becomes white, so such a colour shows up as a white
    /// surface and does not stop the class from initialising. White is also a proper entry here
    /// (HandFill, some toppings), so check the string when something is unexpectedly white. The
    /// method reads none of the fields below, so their order is free; a field computed from another
    /// would have to follow it, because static initialisers run from top to bottom.
    /// </summary>
    private static Color Hex(string hex) => Color.FromHex(hex) ?? Color.White;

    // Kitchen
    public static readonly Color CounterWood = Hex("#D8A46A");
    public static readonly Color CounterWoodDark = Hex("#B4793F");
    public static readonly Color CounterEdge = Hex("#9A6234");
    public static readonly Color WallCream = Hex("#F7E9D7");
    public static readonly Color WallTile = Hex("#EED8BC");
    public static readonly Color WallTileGrout = Hex("#E2C7A5");
    public static readonly Color ShelfWood = Hex("#C98F55");
    public static readonly Color Shadow = Hex("#3A2416");
    public static readonly Color SkyWindow = Hex("#BFE3F2");

    // Chocolates: solid pieces, and the melted liquid a shade deeper and glossier.
    public static readonly Color DarkChocolate = Hex("#4A2A1C");
    /// <summary>
    /// Each melted tone is lower than its solid one in red, green and blue alike, but by no fixed
    /// factor. Here 74, 42, 28 becomes 46, 23, 14, so blue is halved while red keeps about three
    /// fifths.
    /// </summary>
    public static readonly Color DarkChocolateMelted = Hex("#2E170E");
    public static readonly Color MilkChocolate = Hex("#8A5632");
    public static readonly Color MilkChocolateMelted = Hex("#5E351C");
    public static readonly Color WhiteChocolate = Hex("#F3E7CF");
    /// <summary>
    /// Loses little red (243 to 233) but much blue (207 to 168), so the liquid turns yellower and
    /// not just darker.
    /// </summary>
    public static readonly Color WhiteChocolateMelted = Hex("#E9D3A8");
    public static readonly Color RubyChocolate = Hex("#E07A8F");
    public static readonly Color RubyChocolateMelted = Hex("#C4506B");
    public static readonly Color MatchaChocolate = Hex("#93B85E");
    public static readonly Color MatchaChocolateMelted = Hex("#6F963C");
    public static readonly Color CaramelChocolate = Hex("#C47C2E");
    public static readonly Color CaramelChocolateMelted = Hex("#A35E1C");

    // Treats
    public static readonly Color Strawberry = Hex("#D92B3A");
    public static readonly Color StrawberryLight = Hex("#F2555F");
    public static readonly Color StrawberrySeed = Hex("#F6D36B");
    public static readonly Color Leaf = Hex("#3E9E47");
    public static readonly Color LeafDark = Hex("#2C7434");
    public static readonly Color Banana = Hex("#F6D04D");
    public static readonly Color BananaDark = Hex("#C9A233");
    public static readonly Color BananaTip = Hex("#5E4325");
    public static readonly Color Dough = Hex("#D99A52");
    public static readonly Color DoughLight = Hex("#F0C587");
    public static readonly Color Pretzel = Hex("#8E4B1F");
    public static readonly Color PretzelLight = Hex("#B86A30");
    public static readonly Color PretzelSalt = Hex("#F6F1E6");
    public static readonly Color CakeCrumb = Hex("#6B3E26");
    public static readonly Color CakeCrumbLight = Hex("#8C5636");
    public static readonly Color PopStick = Hex("#FAF6EE");
    public static readonly Color CookieDough = Hex("#F1D5A2");
    public static readonly Color CookieDoughDark = Hex("#DDAD6C");
    /// <summary>
    /// The same value as DarkChocolate, held separately: retuning the chocolate leaves the chips
    /// alone unless this line changes too.
    /// </summary>
    public static readonly Color CookieChip = Hex("#4A2A1C");

    // Packs (one per pattern)
    public static readonly Color PackDark = Hex("#7D1E2C");
    public static readonly Color PackMilk = Hex("#2F6CB3");
    public static readonly Color PackWhite = Hex("#E98BAA");
    public static readonly Color PackRuby = Hex("#3E3A78");
    public static readonly Color PackMatcha = Hex("#F1E6C8");
    public static readonly Color PackCaramel = Hex("#1F5B66");
    public static readonly Color PackGold = Hex("#E8C15A");
    public static readonly Color PackFoil = Hex("#C9CDD3");

    // Vessels and tools
    public static readonly Color Steel = Hex("#C5CBD3");
    public static readonly Color SteelDark = Hex("#6F7782");
    public static readonly Color BowlCream = Hex("#F4EBDD");
    public static readonly Color BowlMint = Hex("#A8DCCB");
    public static readonly Color BowlLilac = Hex("#C9B6E4");
    public static readonly Color BowlButter = Hex("#F6E3A1");
    public static readonly Color BowlBlush = Hex("#F4C3C6");
    public static readonly Color BowlSky = Hex("#B7D7EF");
    public static readonly Color BurnerBody = Hex("#3B4049");
    public static readonly Color BurnerGrate = Hex("#1F2227");
    public static readonly Color BurnerRing = Hex("#5B6068");
    public static readonly Color Knob = Hex("#E4572E");
    public static readonly Color Flame = Hex("#FF9A2E");
    public static readonly Color FlameCore = Hex("#4DA3FF");
    public static readonly Color ScaleBody = Hex("#F2F0EA");
    public static readonly Color ScaleAccent = Hex("#FF7A59");
    public static readonly Color StickWood = Hex("#E3B57A");
    public static readonly Color Tray = Hex("#F3E3CF");
    public static readonly Color TrayRim = Hex("#E7D9C6");

    // Trays for toppings that would vanish on the cream one (white sprinkles, sea salt).
    public static readonly Color TraySlate = Hex("#4E5662");
    public static readonly Color TrayTeal = Hex("#2F6468");

    // UI
    public static readonly Color UiCoral = Hex("#FF7A59");
    /// <summary>
    /// The second colour of the coral buttons, and also the text colour of the stage number, the
    /// GOAL label and the collection's counts, so a new value has to stay readable as text.
    /// </summary>
    public static readonly Color UiCoralDark = Hex("#D9563A");
    public static readonly Color UiCream = Hex("#FFF6EA");
    public static readonly Color UiBrown = Hex("#4A2C1D");
    public static readonly Color UiMint = Hex("#59C9A5");
    public static readonly Color UiGold = Hex("#FFC857");
    public static readonly Color UiGrey = Hex("#C8BBAA");
    public static readonly Color HandFill = Hex("#FFFFFF");
    public static readonly Color HandLine = Hex("#4A2C1D");

    // Toppings
    public static readonly Color[] Sprinkles = [Hex("#FF5C8A"), Hex("#FFD23F"), Hex("#3BCEAC"), Hex("#5C9DFF"), Hex("#FFFFFF"), Hex("#FF8C42")];
    /// <summary>
    /// As with the other arrays here, readonly protects only the reference: an element can still be
    /// overwritten, and that would change it for all readers. Lengths differ (three here, four in
    /// TinyPearls, six in Sprinkles), so index by Length and not by a constant.
    /// </summary>
    public static readonly Color[] Pearls = [Hex("#F4F1EA"), Hex("#E8C15A"), Hex("#D9DCE1")];
    public static readonly Color[] Stars = [Hex("#FFD23F"), Hex("#FFFFFF"), Hex("#FF9EC4")];
    public static readonly Color[] Nuts = [Hex("#C68B4E"), Hex("#A8703B"), Hex("#DDB07A")];
    public static readonly Color[] Flakes = [Hex("#3A1E12"), Hex("#5A3320"), Hex("#F3E7CF")];
    public static readonly Color[] Hearts = [Hex("#FF4F79"), Hex("#FF8FAB"), Hex("#D7263D")];
    public static readonly Color[] Crumbs = [Hex("#F4D6A0"), Hex("#E9B872"), Hex("#FFFFFF")];
    public static readonly Color[] Raspberry = [Hex("#C2185B"), Hex("#E0446C"), Hex("#A3123F")];
    /// <summary>
    /// No channel here is below 230, while the cream Tray is 243, 227, 207, which leaves little
    /// contrast between pieces and floor.
    /// </summary>
    public static readonly Color[] WhiteSprinkles = [Hex("#FFFFFF"), Hex("#FBF4E6"), Hex("#F3EEE8")];
    public static readonly Color[] CookieCrumbs = [Hex("#2E211B"), Hex("#3F2E25"), Hex("#F1E9DA")];
    public static readonly Color[] TinyPearls = [Hex("#FFFFFF"), Hex("#F6C9D8"), Hex("#C9DDF4"), Hex("#F1DDA0")];
    public static readonly Color[] SeaSalt = [Hex("#FFFFFF"), Hex("#F3F6F9"), Hex("#E6ECF1")];
    public static readonly Color[] CocoaNibs = [Hex("#3A1E12"), Hex("#4D2917"), Hex("#2A140B")];
    public static readonly Color[] GoldStars = [Hex("#E6B02E"), Hex("#F5D062"), Hex("#CF9A1C")];
}
