using System.Numerics;

namespace Praline.Content;

/// <summary>
/// Every tuned number of the game scene in one place: where the stations stand on the counter, how
/// the camera frames each task, the layers, the liquid's heights and the pacing. World units are
/// metres, y up; the counter top is y = 0 and the stations stand along x at z = 0 (the dipping drag
/// pins the treat to z = 0, so the bowl is there too).
/// </summary>
public static class Tuning
{
    // Layers: one per role, named by the stage manager's masks.
    public const int BowlLayer = 8;
    public const int BottomLayer = 9;
    public const int DippingObjectLayer = 10;
    public const int StirStickLayer = 11;
    public const int ToppingBottleLayer = 12;

    public static int Mask(int layer) => 1 << layer;

    /// <summary>What falls this far below the counter top (y = 0) is gone: it can never come back into view.</summary>
    public const float KillHeight = -30f;

    // Stations.
    /// <summary>Where the pack is torn (the zone of the Tearing stage).</summary>
    public static readonly Vector3 TearingZone = new(-5.5f, 0f, 0f);

    /// <summary>Where the pack is held up to be torn (its bottom seam), in front of the tearing zone.</summary>
    public static readonly Vector3 TearingPose = TearingZone + new Vector3(0f, 1.3f, -2.2f);

    /// <summary>The scale with the bowl on it, under the pouring pack.</summary>
    public static readonly Vector3 PuttingInZone = new(0f, 0f, 0f);

    /// <summary>The burner: its node sits where the vessel's origin rests on it (the vessel's bottom on the grate).</summary>
    public static readonly Vector3 MeltingZone = new(9f, BurnerGrateTop + Meshes.VesselMeshes.OriginAboveBottom, 0f);

    /// <summary>Height of the burner's pan support above the counter.</summary>
    public const float BurnerGrateTop = 0.9f;

    /// <summary>The topping tray (the plate is placed at the zone of the ToppingRoll stage).</summary>
    public static readonly Vector3 ToppingZone = new(20f, 0f, 0f);

    /// <summary>Where the finished treat is shown, above a cake stand.</summary>
    public static readonly Vector3 ClearZone = new(30f, 3.4f, 0f);

    /// <summary>What the start screen looks at: the pack and the bowl waiting on the counter.</summary>
    public static readonly Vector3 StartZone = new(-1.0f, 0f, 0f);

    // Liquid.
    /// <summary>Heights of the liquid's node at fill 0 and 1, in the world (the vessel rests on the burner).</summary>
    public static readonly Vector2 WaterSurfaceHeightRange = new(MeltingZone.Y + LiquidBottom, MeltingZone.Y + LiquidTop);

    /// <summary>The liquid spans nothing at fill 0 and its full width at fill 1, so it stays centred on the vessel.</summary>
    public static readonly Vector2 WaterSizeMinMax = new(0f, 1f);

    /// <summary>Liquid levels in the vessel's own frame: just over its inner bottom, and the full mark below the rim.</summary>
    public const float LiquidBottom = -0.55f;
    public const float LiquidTop = 1.55f;

    /// <summary>The liquid's width at fill 1: the vessel's inner diameter at the full mark, a little inside the wall.</summary>
    public static float LiquidWidth => 2f * (Meshes.VesselMeshes.InnerRadiusAt(LiquidTop) - 0.08f);

    /// <summary>Liquid grid samples along each side.</summary>
    public const int LiquidResolution = 48;

    // Pacing.
    /// <summary>Held seconds between two poured pieces.</summary>
    public const float PuttingInDelay = 0.14f;

    /// <summary>Pieces the recipe asks for.</summary>
    public const int AnswerCount = 10;

    // Camera.
    public const float CameraFollowSpeed = 2.6f;
}
