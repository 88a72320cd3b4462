using System.Numerics;
using Praline.Content.Meshes;
using Praline.Content.Sprites;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Meshes;
using Praline.Engine.Physics;
using Praline.Game.Props;

namespace Praline.Content.Templates;

/// <summary>
/// The toppings (<see cref="ToppingInfo"/>) and their shakers (<see cref="ToppingBottleInfo"/>).
/// Toppings are small, light and low-poly: hundreds of them fall at once.
/// </summary>
public static class ToppingTemplates
{
    private sealed record Recipe(string Name, Func<MeshData> Mesh, Color[] Colors, Vector2 Scale, float Gloss, int PerBatch, float Delay, Color Fill, bool Flat = false);

    private static Recipe RecipeOf(ToppingKind kind) => kind switch
    {
        ToppingKind.Sprinkles => new("Sprinkles", ToppingMeshes.Sprinkle, Palette.Sprinkles, new(0.9f, 1.2f), 0.6f, 8, 0.04f, Palette.Sprinkles[0]),
        ToppingKind.Pearls => new("Pearls", ToppingMeshes.Pearl, Palette.Pearls, new(0.8f, 1.25f), 0.9f, 8, 0.04f, Palette.Pearls[1]),
        ToppingKind.Stars => new("Stars", ToppingMeshes.Star, Palette.Stars, new(0.9f, 1.3f), 0.5f, 7, 0.04f, Palette.Stars[0], Flat: true),
        ToppingKind.ChoppedNuts => new("ChoppedNuts", ToppingMeshes.NutChunk, Palette.Nuts, new(0.8f, 1.3f), 0.2f, 8, 0.04f, Palette.Nuts[0]),
        ToppingKind.Flakes => new("Flakes", ToppingMeshes.Flake, Palette.Flakes, new(0.8f, 1.2f), 0.4f, 8, 0.04f, Palette.Flakes[1]),
        ToppingKind.Hearts => new("Hearts", ToppingMeshes.Heart, Palette.Hearts, new(0.9f, 1.2f), 0.5f, 7, 0.04f, Palette.Hearts[0], Flat: true),
        ToppingKind.RaspberryPieces => new("RaspberryPieces", ToppingMeshes.RaspberryPiece, Palette.Raspberry, new(0.9f, 1.35f), 0.15f, 8, 0.04f, Palette.Raspberry[1]),
        ToppingKind.WhiteSprinkles => new("WhiteSprinkles", ToppingMeshes.Sprinkle, Palette.WhiteSprinkles, new(0.8f, 1.1f), 0.55f, 8, 0.04f, Palette.WhiteSprinkles[1]),
        ToppingKind.CookieCrumbs => new("CookieCrumbs", ToppingMeshes.CookieCrumb, Palette.CookieCrumbs, new(0.8f, 1.4f), 0.15f, 8, 0.04f, Palette.CookieCrumbs[1]),
        ToppingKind.TinyPearls => new("TinyPearls", ToppingMeshes.Pearl, Palette.TinyPearls, new(0.55f, 0.75f), 0.9f, 9, 0.04f, Palette.TinyPearls[1]),
        ToppingKind.SeaSalt => new("SeaSalt", ToppingMeshes.SaltFlake, Palette.SeaSalt, new(0.7f, 1.2f), 0.7f, 8, 0.04f, Palette.SeaSalt[2], Flat: true),
        ToppingKind.CocoaNibs => new("CocoaNibs", ToppingMeshes.CocoaNib, Palette.CocoaNibs, new(0.8f, 1.2f), 0.35f, 8, 0.04f, Palette.CocoaNibs[1]),
        _ => new("GoldStars", ToppingMeshes.Star, Palette.GoldStars, new(0.75f, 1.05f), 0.85f, 7, 0.04f, Palette.GoldStars[0], Flat: true),
    };

    /// <summary>One topping template.</summary>
    public static ToppingInfo Topping(ToppingKind kind)
    {
        var s = RecipeOf(kind);
        // Hundreds of toppings sit on the treat and the plate; their blob shadows would be specks,
        // and each caster costs the shadow pass a walk over every receiver.
        // A flat topping is one sheet: both its faces must show (the lit shader turns the normal of a
        // back face round, and double-sided toppings still share one instanced draw).
        var material = Looks.Lit(s.Name, Color.White, s.Gloss, 0.4f);
        material.doubleSided = s.Flat;
        var n = Build.Shape(null, "Topping_" + s.Name, "Topping " + s.Name, s.Mesh, material, castShadows: false);
        n.AddComponent<SphereCollider>().radius = ColliderRadius(n.GetComponent<Engine.Rendering.MeshFilter>()!.sharedMesh!.bounds);
        var rb = n.AddComponent<Rigidbody>();
        rb.mass = 0.02f;
        rb.drag = 0.2f;
        var t = n.AddComponent<ToppingInfo>();
        t.representSprite = Art.Sprite("Topping_" + s.Name, () => UiArt.Disc(32));
        t.availableColor = s.Colors;
        t.scaleFactorRangeMinMax = s.Scale;
        t.offsetRotVecX = new Vector2(-25f, 25f);
        t.offsetRotVecY = new Vector2(0f, 360f);
        t.offsetRotVecZ = new Vector2(-25f, 25f);
        return t;
    }

    /// <summary>
    /// The radius of a topping's sphere collider, which sits at the topping's origin: most of its
    /// largest half extent, so a flat topping (no thickness at all) still rolls, lands and catches on
    /// a topping point like a round one of its width.
    /// </summary>
    public static float ColliderRadius(Bounds meshBounds)
    {
        var e = meshBounds.Extents;
        return MathF.Max(0.05f, MathF.Max(e.X, MathF.Max(e.Y, e.Z)) * 0.8f);
    }

    /// <summary>A shaker of one topping: a glass jar with a steel cap, tipped over to sprinkle.</summary>
    public static ToppingBottleInfo Shaker(ToppingKind kind, ToppingInfo topping, Looks looks)
    {
        var s = RecipeOf(kind);
        var root = new Node("Shaker_" + s.Name);
        Build.Box(root, new Vector3(0f, 0.2f, 0f), new Vector3(1.1f, 1.8f, 1.1f));
        var skin = Build.Empty(root, "Skin");
        Build.Shape(skin, "ShakerFill", "ToppingMeshes.ShakerFill", ToppingMeshes.ShakerFill, Looks.Lit("Shaker fill " + s.Name, s.Fill, s.Gloss, 0.3f), castShadows: false);
        Build.Shape(skin, "ShakerJar", "ToppingMeshes.ShakerJar", ToppingMeshes.ShakerJar, looks.Glass);
        Build.Shape(skin, "ShakerCap", "ToppingMeshes.ShakerCap", ToppingMeshes.ShakerCap, looks.Steel, castShadows: false);
        var emit = Build.Empty(root, "EmitRange", new Vector3(0f, -1.55f, 0f));
        var rest = Build.Empty(root, "RestPose");
        var pour = Build.Empty(root, "PourPose", default, new Vector3(0f, 0f, 165f));

        var info = root.AddComponent<ToppingBottleInfo>();
        info.toppingSpawnCountAtOnce = s.PerBatch;
        info.emitDelay = s.Delay;
        info.skin = skin;
        info.thisToppingInfoTemplate = topping;
        info.emitGizmoRangeCollider = Build.Box(emit, Vector3.Zero, new Vector3(0.7f, 0.25f, 0.7f), trigger: true);
        info.topingBottlePlans =
        [
            new ToppingBottleInfo.TopingBottlePlan { toppingBottleStatusName = ToppingBottleInfo.ToppingBottleStatusName.Initial, skinRotTr = rest, lerpSpeed = 0.1f },
            new ToppingBottleInfo.TopingBottlePlan { toppingBottleStatusName = ToppingBottleInfo.ToppingBottleStatusName.Emitting, skinRotTr = pour, lerpSpeed = 0.16f },
        ];
        return info;
    }
}
