using Praline.Content.Meshes;
using Praline.Engine.Core;
using Praline.Engine.Physics;
using Praline.Game.Common;
using Praline.Game.Props;

namespace Praline.Content.Templates;

/// <summary>
/// The treat (<see cref="DippingObjectInfo"/>): built from its bare model and coating shell by the
/// dipping object's own bake, then dotted with topping points, and photographed finished for the
/// guide picture.
/// </summary>
public static class TreatTemplate
{
    /// <summary>Rays cast when the topping points are made (not all of them make a point).</summary>
    public const int ToppingPointRays = 320;

    /// <summary>
    /// Rays cast for the points of <paramref name="kind"/>: the banana's, rolled like a log with its
    /// stem holding its coated half off one side, lose over half their points to where no topping
    /// reaches, and get twice the rays so that the rest of its coating is as closely dotted as the others'.
    /// </summary>
    public static int PointRays(TreatKind kind) => kind == TreatKind.Banana ? 2 * ToppingPointRays : ToppingPointRays;

    /// <summary>How far from where a topping touches the wet coating the free point it sticks on may lie.</summary>
    public const float StickyReach = 0.4f;

    /// <summary>Builds, bakes and dresses the treat of a pattern (into the scene being built).</summary>
    public static DippingObjectInfo Create(PatternLook look, Looks looks, ToppingBottleInfo[] shakers)
    {
        var bare = TreatModels.Bare(look.Treat, looks);
        var coat = TreatModels.Coating(look.Treat, look.Chocolate);
        bare.SetActive(true);

        var root = new Node("Treat_" + look.Name);
        var info = root.AddComponent<DippingObjectInfo>();
        info.dippingObjectFBX = bare;
        info.dippingObjectCoatingFBX = coat;
        info.toppingPointsParent = Build.Empty(root, "ToppingPoints");
        info.dippingObjectScaleFactor = 1f;
        info.dippingObjectDropOffset = Meshes.VesselMeshes.TrayFloorTop + TreatModels.RestHeight(look.Treat);
        info.isInverseDipping = look.InverseDipping;
        info.toppingStyleName = look.RollStyle;
        info.toppingPointsSpawnCount = PointRays(look.Treat);

        info.BakeDippingObject(Tuning.Mask(Tuning.DippingObjectLayer));
        CoarseCoatingCollider(info, look.Treat);
        StaticMethod.SetLayerRecursively(root, Tuning.DippingObjectLayer);
        info.MakeToppingPoints();
        ToppingReach.DropUnreachable(info, DippingObjectInfo.RollPose(look.RollStyle), look.RollStyle == ToppingStyleName.RollAround);
        if (info.dippingCoatingObject.Alive())
        {
            info.dippingCoatingObject!.AddComponent<StickyCoating>().reach = StickyReach;
        }

        info.PrepareCoarseCoating();
        info.capturedTexture = GuidePicture.Capture(info, shakers);
        return info;
    }

    /// <summary>Gives the coating's collider (made by the bake from the coating's mesh) its coarse shape.</summary>
    private static void CoarseCoatingCollider(DippingObjectInfo info, TreatKind kind)
    {
        if (info.dippingCoatingObject?.GetComponent<MeshCollider>() is { } collider)
        {
            var shape = TreatMeshes.CoatingCollider(kind);
            collider.SetMesh([.. shape.Positions], [.. shape.Triangles]);
        }
    }
}
