namespace Praline.Content;

/// <summary>
/// Most triangles a prop may draw with. Under software GL (Mesa llvmpipe) a frame costs about
/// 0.35 µs per triangle drawn, whatever its size on screen: with these the busiest stage (rolling,
/// 700 toppings out) draws about 12,000 triangles where it drew 30,000 to 38,000. Content tests
/// hold the real templates to them.
/// </summary>
public static class TriangleBudget
{
    /// <summary>
    /// One topping. Seven hundred lie on the plate and the treat in the rolling stage, each about ten
    /// pixels across: a dozen triangles still read as a pearl, a nut chunk or a heart.
    /// </summary>
    public const int Topping = 12;

    /// <summary>A bare treat with every part of it (the strawberry's leaves and stem too).</summary>
    public const int Treat = 2000;

    /// <summary>A treat's coating shell as drawn (its collider in play is far coarser).</summary>
    public const int Coating = 2000;

    /// <summary>One shaker: jar, cap and the topping seen through the glass (three stand on the shelf).</summary>
    public const int Shaker = 400;

    /// <summary>The melting bowl (the vessel; the liquid in it is drawn apart).</summary>
    public const int Bowl = 2000;

    /// <summary>The burner with everything on it: cabinet, grate, heating ring, knob and gauge.</summary>
    public const int Burner = 900;

    /// <summary>The scale with its plate, dial, ticks and pointer.</summary>
    public const int Scale = 600;

    /// <summary>The chocolate pack: its body, the tear-off top and the piece it pours.</summary>
    public const int Pack = 1700;

    /// <summary>The cake stand the finished treat is shown on.</summary>
    public const int CakeStand = 600;
}
