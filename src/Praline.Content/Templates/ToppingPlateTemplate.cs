using System.Numerics;
using Praline.Content.Meshes;
using Praline.Engine.Core;
using Praline.Game.Props;

namespace Praline.Content.Templates;

/// <summary>
/// The topping tray (<see cref="ToppingPlate"/>): a low tray whose floor catches the toppings, the
/// place above its middle where the treat is sprinkled, and the shelf behind it for the shakers.
/// </summary>
public static class ToppingPlateTemplate
{
    /// <summary>Height above the tray's base at which the treat waits to be sprinkled.</summary>
    public const float DisplayHeight = 2.5f;

    /// <summary>
    /// The shelf stands behind the tray (further from the camera), a unit left of its middle: the
    /// roll stage's low shot shows the shelf at the height of the goal badge in the screen's top right
    /// corner, and centred, a third shaker stood behind the badge.
    /// </summary>
    public static readonly Vector3 ShelfOffset = new(-1f, 0f, (VesselMeshes.TraySize * 0.5f) + 1.2f);

    public static ToppingPlate Create(PatternLook look, Looks looks)
    {
        var root = new Node("ToppingPlate");
        var material = look.Tray == Palette.Tray ? looks.Tray : Looks.Lit("Tray " + look.Name, look.Tray, 0.6f, 0.35f);
        var tray = Build.Shape(root, "Tray", "VesselMeshes.Tray", VesselMeshes.Tray, material);
        tray.Layer = Tuning.BottomLayer;
        Build.Box(tray, new Vector3(0f, VesselMeshes.TrayFloorTop * 0.5f, 0f), new Vector3(VesselMeshes.TraySize, VesselMeshes.TrayFloorTop, VesselMeshes.TraySize));
        foreach (var (centre, size) in VesselMeshes.TrayWalls())
        {
            Build.Box(tray, centre, size);
        }

        var shelf = Build.Shape(root, "ToppingBottlePlate", "KitchenMeshes.Shelf", KitchenMeshes.Shelf, looks.Shelf, ShelfOffset);
        var plate = root.AddComponent<ToppingPlate>();
        plate.dippingObjectDisplayZone = Build.Empty(root, "DippingObjectDisplayZone", new Vector3(0f, DisplayHeight, 0f));
        plate.toppingBottlePlate = shelf;
        plate.rimHalfWidth = VesselMeshes.TrayInsideHalfWidth;
        plate.floorHeight = VesselMeshes.TrayFloorTop;
        return plate;
    }
}
