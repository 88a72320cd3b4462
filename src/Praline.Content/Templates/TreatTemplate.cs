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
        info.toppingPointsSpawnCount = ToppingPointRays;

        info.BakeDippingObject();
        FitColliders(info);
        StaticMethod.SetLayerRecursively(root, Tuning.DippingObjectLayer);
        info.MakeToppingPoints();
        info.capturedTexture = GuidePicture.Capture(info, shakers);
        return info;
    }

    /// <summary>
    /// Sizes the colliders the bake added to the shapes they belong to: the bare model's trigger
    /// capsule around its mesh, and the coating's mesh collider from the coating's triangles.
    /// </summary>
    private static void FitColliders(DippingObjectInfo info)
    {
        if (info.dippingObject?.GetComponent<CapsuleCollider>() is { } capsule &&
            info.dippingObject.GetComponent<Engine.Rendering.MeshFilter>()?.sharedMesh is { } mesh)
        {
            var b = mesh.bounds;
            var e = b.Extents;
            var axis = e.Y >= e.X && e.Y >= e.Z ? 1 : e.X >= e.Z ? 0 : 2;
            var radius = axis switch
            {
                1 => MathF.Max(e.X, e.Z),
                0 => MathF.Max(e.Y, e.Z),
                _ => MathF.Max(e.X, e.Y),
            };
            capsule.direction = axis;
            capsule.center = b.Center;
            capsule.radius = radius;
            capsule.height = MathF.Max(2f * radius, 2f * (axis == 1 ? e.Y : axis == 0 ? e.X : e.Z));
        }

        if (info.dippingCoatingObject?.GetComponent<MeshCollider>() is { } coatCollider)
        {
            Build.FillFromMesh(coatCollider);
        }
    }
}
