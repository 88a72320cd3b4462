using Praline.Content.Sprites;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;

namespace Praline.Content;

/// <summary>
/// Materials, made fresh for each build of the game scene (some are driven at play time, such as the
/// burner's heating material, so no two scenes share them).
/// </summary>
public sealed class Looks
{
    /// <summary>A lit material: colour, optional texture, highlight tightness and strength.</summary>
    public static Material Lit(string name, Color color, float gloss = 0.3f, float specular = 0.25f, Texture? texture = null)
    {
        var m = new Material(ShaderKind.Lit, color, name) { mainTexture = texture };
        m.SetFloat(Material.GlossinessParameter, gloss);
        m.SetFloat(Material.SpecularParameter, specular);
        return m;
    }

    /// <summary>An unlit material (glows, decals).</summary>
    public static Material Unlit(string name, Color color, Texture? texture = null, BlendMode blend = BlendMode.Opaque) =>
        new(ShaderKind.Unlit, color, name) { mainTexture = texture, blendMode = blend };

    /// <summary>Solid chocolate: satin, a soft highlight.</summary>
    public static Material SolidChocolate(Color c) => Lit("Chocolate", c, 0.45f, 0.3f);

    /// <summary>Melted chocolate: deeper colour, wet and glossy, round (its square grid masked by the texture's alpha).</summary>
    public static Material MeltedChocolate(Color c)
    {
        var m = Lit("Melted chocolate", c, 0.85f, 0.7f, Art.Texture("RoundLiquid", () => TextureArt.RoundLiquid()));
        m.blendMode = BlendMode.Transparent;
        m.doubleSided = true;
        return m;
    }

    /// <summary>A coating shell: as glossy as the liquid it came from.</summary>
    public static Material Coating(Color c) => Lit("Coating", c, 0.8f, 0.6f);

    public Material Wood { get; } = Lit("Counter", Color.White, 0.2f, 0.1f, Art.Texture("Wood", () => TextureArt.Wood()));
    public Material Wall { get; } = Lit("Wall", Color.White, 0.1f, 0.05f, Art.Texture("WallTiles", () => TextureArt.WallTiles()));
    public Material Shelf { get; } = Lit("Shelf", Palette.ShelfWood, 0.2f, 0.1f);
    public Material Steel { get; } = Lit("Steel", Palette.Steel, 0.8f, 0.8f);
    public Material SteelDark { get; } = Lit("Dark steel", Palette.SteelDark, 0.7f, 0.5f);
    public Material ScaleBody { get; } = Lit("Scale body", Palette.ScaleBody, 0.5f, 0.3f);
    public Material ScaleAccent { get; } = Lit("Scale accent", Palette.ScaleAccent, 0.5f, 0.3f);
    public Material Dial { get; } = Lit("Dial", Palette.UiCream, 0.3f, 0.1f);
    public Material Ink { get; } = Lit("Ink", Palette.UiBrown, 0.2f, 0.1f);
    public Material BurnerBody { get; } = Lit("Burner body", Palette.BurnerBody, 0.6f, 0.45f);
    public Material BurnerGrate { get; } = Lit("Burner grate", Palette.BurnerGrate, 0.5f, 0.4f);
    public Material Knob { get; } = Lit("Knob", Palette.Knob, 0.6f, 0.4f);
    public Material StickWood { get; } = Lit("Spatula", Palette.StickWood, 0.3f, 0.15f);
    public Material Tray { get; } = Lit("Tray", Palette.Tray, 0.6f, 0.35f);
    public Material TrayRim { get; } = Lit("Tray rim", Palette.TrayRim, 0.5f, 0.3f);
    public Material Glass { get; } = MakeGlass();
    public Material Leaf { get; } = Lit("Leaf", Palette.Leaf, 0.4f, 0.2f);
    public Material Shadow { get; } = Unlit("Blob shadow", Palette.Shadow.WithAlpha(0.35f), Art.Texture("SoftDot", () => UiArt.SoftDot(64, 0.1f)), BlendMode.Transparent);

    /// <summary>The burner's heating ring: dark metal that glows orange with the heat parameter.</summary>
    public Material Heating { get; } = MakeHeating();

    private static Material MakeGlass()
    {
        var m = Lit("Glass", new Color(0.85f, 0.93f, 1f, 0.35f), 0.9f, 0.9f);
        m.blendMode = BlendMode.Transparent;
        return m;
    }

    private static Material MakeHeating()
    {
        var m = Lit("Heating ring", Palette.BurnerRing, 0.6f, 0.5f);
        m.emissionColor = new Color(1f, 0.42f, 0.08f);
        m.emissionParameter = "_HeatingApplyPerone";
        m.SetFloat("_HeatingApplyPerone", 0f);
        return m;
    }
}
