using Praline.Content.Meshes;
using Praline.Content.Sprites;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;

namespace Praline.Content.Templates;

/// <summary>The bare models and coating shells of the three treats (templates the dipping object bakes from).</summary>
public static class TreatModels
{
    /// <summary>The bare treat, centred on its origin.</summary>
    public static Node Bare(TreatKind kind, Looks looks)
    {
        switch (kind)
        {
            case TreatKind.Strawberry:
                {
                    var n = Build.Shape(null, "Strawberry", TreatMeshes.Strawberry,
                        Looks.Lit("Strawberry", Color.White, 0.75f, 0.5f, Art.Texture("StrawberrySkin", () => TextureArt.StrawberrySkin())));
                    Build.Shape(n, "Leaves", TreatMeshes.StrawberryLeaves, looks.Leaf);
                    return n;
                }

            case TreatKind.Banana:
                return Build.Shape(null, "Banana", TreatMeshes.Banana,
                    Looks.Lit("Banana", Color.White, 0.4f, 0.25f, Art.Texture("BananaSkin", () => TextureArt.BananaSkin())));
            default:
                return Build.Shape(null, "Doughnut", TreatMeshes.Doughnut,
                    Looks.Lit("Doughnut", Color.White, 0.25f, 0.15f, Art.Texture("DoughnutSkin", () => TextureArt.DoughnutSkin())));
        }
    }

    /// <summary>The coating shell in the pattern's chocolate.</summary>
    public static Node Coating(TreatKind kind, Color chocolate)
    {
        var material = Looks.Coating(chocolate);
        return kind switch
        {
            TreatKind.Strawberry => Build.Shape(null, "StrawberryCoating", TreatMeshes.StrawberryCoating, material),
            TreatKind.Banana => Build.Shape(null, "BananaCoating", TreatMeshes.BananaCoating, material),
            _ => Build.Shape(null, "DoughnutGlaze", TreatMeshes.DoughnutGlaze, material),
        };
    }

    /// <summary>Height of the treat's centre above the tray floor when it lands for rolling.</summary>
    public static float RestHeight(TreatKind kind) => kind switch
    {
        TreatKind.Strawberry => 0.95f,
        TreatKind.Banana => 0.55f,
        _ => TreatMeshes.DoughnutMajor + TreatMeshes.DoughnutMinor + 0.08f,
    };
}
