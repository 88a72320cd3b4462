using System.Numerics;
using Praline.Game.Flow;
using Praline.Game.Props;

namespace Praline.Content.Scenes;

/// <summary>
/// The props' status plans: where the pack, the spatula and the treat go in each status and how fast
/// they ease there (a fraction of the way per frame). One plan per status of each prop.
/// </summary>
public static class StatusPlans
{
    /// <summary>The pack: standing by the bowl, held up to be torn, tipped over the bowl, resting above it.</summary>
    public static BottlePlan[] Bottle(Zones z) =>
    [
        new() { statusName = BottleStatusName.Initialized, properTr = z.Target("Pack_Initialized", new Vector3(-4.6f, 0f, 0.8f), new Vector3(0f, -14f, 0f)), speed = 0.35f },
        new() { statusName = BottleStatusName.Tearing, properTr = z.Target("Pack_Tearing", Tuning.TearingPose), speed = 0.14f },
        new() { statusName = BottleStatusName.PuttingIn, properTr = z.Target("Pack_PuttingIn", Tuning.PuttingInZone + new Vector3(1.75f, 6.7f, 0f), new Vector3(0f, 0f, 128f)), speed = 0.2f },
        new() { statusName = BottleStatusName.PuttingPause, properTr = z.Target("Pack_PuttingPause", Tuning.PuttingInZone + new Vector3(2.2f, 6.3f, 0f), new Vector3(0f, 0f, 62f)), speed = 0.14f },
    ];

    /// <summary>The spatula's pose relative to its root at the burner: lying on the counter, leaning in the bowl, upright while stirring.</summary>
    public static StirStickPlan[] Stick(Zones z) =>
    [
        new() { sceneName = StirStickStatus.Initialized, properTr = z.Target("Stick_Initialized", new Vector3(3.7f, 0.1f - Tuning.MeltingZone.Y, 1.3f), new Vector3(0f, 25f, 90f)), speed = 0.2f },
        new() { sceneName = StirStickStatus.Waiting, properTr = z.Target("Stick_Waiting", new Vector3(1.3f, 2.3f, 0.6f), new Vector3(0f, 0f, -22f)), speed = 0.2f },
        new() { sceneName = StirStickStatus.Stiring, properTr = z.Target("Stick_Stiring", new Vector3(0.5f, 2.0f, 0f), new Vector3(0f, 0f, -10f)), speed = 0.25f },
    ];

    /// <summary>
    /// The treat: waiting out of sight above the burner, coming down over the bowl, free under the
    /// finger, lifted out, and left to the routines that carry it to the tray.
    /// </summary>
    public static DippingObjectPlan[] Treat(Zones z) =>
    [
        new() { sceneName = DippingObjectStatus.Initialized, properTr = z.Target("Treat_Initialized", Tuning.MeltingZone with { Y = 16f, Z = 0f }), speed = 0.35f },
        new() { sceneName = DippingObjectStatus.DippingReady, properTr = z.Target("Treat_DippingReady", Tuning.MeltingZone with { Y = 6.9f, Z = 0f }), speed = 0.1f },
        new() { sceneName = DippingObjectStatus.DippingControl, properTr = null },
        new() { sceneName = DippingObjectStatus.AfterTakeOut, properTr = z.Target("Treat_AfterTakeOut", Tuning.MeltingZone with { Y = 6.3f, Z = 0f }), speed = 0.05f },
        new() { sceneName = DippingObjectStatus.ToppingDisplay, properTr = null },
        new() { sceneName = DippingObjectStatus.AfterTopping, properTr = null },
    ];

    /// <summary>Hands the plans to the stage manager.</summary>
    public static void Wire(StageManager sm, Zones z)
    {
        sm.bottlePlans = Bottle(z);
        sm.stirStickPlans = Stick(z);
        sm.dippingObjectPlans = Treat(z);
    }
}
