using Praline.Content.Meshes;
using Praline.Content.Sprites;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;

namespace Praline.Content.Templates;

/// <summary>The bare models and coating shells of the treats (templates the dipping object bakes from).</summary>
public static class TreatModels
{
    /// <summary>The bare treat, centred on its origin.</summary>
    public static Node Bare(TreatKind kind, Looks looks)
    {
        switch (kind)
        {
            case TreatKind.Strawberry:
                {
                    var n = Build.Shape(null, "Strawberry", "TreatMeshes.Strawberry", TreatMeshes.Strawberry,
                        Looks.Lit("Strawberry", Color.White, 0.75f, 0.5f, Art.Texture("StrawberrySkin", () => TextureArt.StrawberrySkin())));
                    Build.Shape(n, "Leaves", "TreatMeshes.StrawberryLeaves", TreatMeshes.StrawberryLeaves, looks.Leaf);
                    return n;
                }

            case TreatKind.Banana:
                return Build.Shape(null, "Banana", "TreatMeshes.Banana", TreatMeshes.Banana,
                    Looks.Lit("Banana", Color.White, 0.4f, 0.25f, Art.Texture("BananaSkin", () => TextureArt.BananaSkin())));
            case TreatKind.Doughnut:
                return Build.Shape(null, "Doughnut", "TreatMeshes.Doughnut", TreatMeshes.Doughnut,
                    Looks.Lit("Doughnut", Color.White, 0.25f, 0.15f, Art.Texture("DoughnutSkin", () => TextureArt.DoughnutSkin())));
            case TreatKind.Pretzel:
                return Build.Shape(null, "Pretzel", "TreatMeshes.Pretzel", TreatMeshes.Pretzel,
                    Looks.Lit("Pretzel", Color.White, 0.7f, 0.45f, Art.Texture("PretzelSkin", () => TextureArt.PretzelSkin())));
            case TreatKind.CakePop:
                {
                    var n = Build.Shape(null, "CakePop", "TreatMeshes.CakePopBall", TreatMeshes.CakePopBall,
                        Looks.Lit("Cake", Color.White, 0.15f, 0.1f, Art.Texture("CakeCrumb", () => TextureArt.CakeCrumb())));
                    Build.Shape(n, "Stick", "TreatMeshes.CakePopStick", TreatMeshes.CakePopStick, Looks.Lit("Paper stick", Palette.PopStick, 0.2f, 0.1f));
                    return n;
                }

            default:
                return Build.Shape(null, "Cookie", "TreatMeshes.Cookie", TreatMeshes.Cookie,
                    Looks.Lit("Cookie", Color.White, 0.2f, 0.12f, Art.Texture("CookieDough", () => TextureArt.CookieDough())));
        }
    }

    /// <summary>The coating shell in the pattern's chocolate.</summary>
    public static Node Coating(TreatKind kind, Color chocolate)
    {
        var material = Looks.Coating(chocolate);
        return kind switch
        {
            TreatKind.Strawberry => Build.Shape(null, "StrawberryCoating", "TreatMeshes.StrawberryCoating", TreatMeshes.StrawberryCoating, material),
            TreatKind.Banana => Build.Shape(null, "BananaCoating", "TreatMeshes.BananaCoating", TreatMeshes.BananaCoating, material),
            TreatKind.Doughnut => Build.Shape(null, "DoughnutGlaze", "TreatMeshes.DoughnutGlaze", TreatMeshes.DoughnutGlaze, material),
            TreatKind.Pretzel => Build.Shape(null, "PretzelCoating", "TreatMeshes.PretzelCoating", TreatMeshes.PretzelCoating, material),
            TreatKind.CakePop => Build.Shape(null, "CakePopCoating", "TreatMeshes.CakePopCoating", TreatMeshes.CakePopCoating, material),
            _ => Build.Shape(null, "CookieCoating", "TreatMeshes.CookieCoating", TreatMeshes.CookieCoating, material),
        };
    }

    /// <summary>
    /// Height of the treat's centre above the tray floor when it lands for rolling. The roll turns the
    /// treat about its centre, so a coated spot can pick toppings off the tray only if it comes at
    /// least this close to the centre's height: the flat and the stick-borne treats ride low, pressed
    /// into the toppings, so that all their coating passes through them as they turn.
    /// </summary>
    public static float RestHeight(TreatKind kind) => kind switch
    {
        TreatKind.Strawberry => 0.95f,
        TreatKind.Banana => 0.55f,
        TreatKind.Doughnut => TreatMeshes.DoughnutMajor + TreatMeshes.DoughnutMinor + 0.08f,
        TreatKind.Pretzel => 0.3f,
        TreatKind.CakePop => 0.5f,
        _ => 0.4f,
    };
}
