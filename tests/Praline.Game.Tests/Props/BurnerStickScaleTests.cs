/*
 * Checks the gas burner's knob, lever, flame and heat, the scale's plate and pointer, and the stir
 * stick's root and skin. Each test creates a PropsWorld, sets fields on the prop and steps the
 * host so that its updates run. Values that ease are tested either after one frame, against the
 * exact fraction covered, or after hundreds, against the value they settle on.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Particles;
using Praline.Engine.Rendering;
using Praline.Game.Flow;
using Praline.Game.Props;

namespace Praline.Game.Tests.Props;

public class BurnerStickScaleTests
{
    /// <summary>
    /// Builds a burner whose ranges have different ends, so a result shows which end was reached.
    /// The lever starts off its axis at (0, 0.3, 0.2), which reveals whether an update keeps or
    /// clears Y and Z.
    /// </summary>
    private static GasBurner Burner()
    {
        var node = new Node("Burner");
        var burner = node.AddComponent<GasBurner>();
        burner.gaugeRotateButton = PropsWorld.Child(node, "Knob");
        burner.gaugeLever = PropsWorld.Child(node, "Lever");
        burner.gaugeLever.LocalPosition = new Vector3(0f, 0.3f, 0.2f);
        burner.fireParticle = PropsWorld.Child(node, "Flame").AddComponent<ParticleSystem>();
        burner.heatingMat = new Material();
        burner.heatingMatMinMax = new Vector2(0f, 2f);
        burner.gasBurnerPointerMinMaxX = new Vector2(-1f, 1f);
        burner.fireParticleScaleFactorMinMax = new Vector2(0.5f, 1.5f);
        return burner;
    }

    /// <summary>
    /// Reads the knob's turn about Z in degrees; callers wrap it to 0 to 360, so -30 compares as
    /// 330.
    /// </summary>
    private static float KnobAngle(GasBurner burner) => Mathx.ToEuler(burner.gaugeRotateButton!.LocalRotation).Z;

    [Fact]
    public void Update_BurnerOff_LeverJumpsHomeWhileKnobEasesBack()
    {
        using var world = new PropsWorld();
        var burner = Burner();
        burner.gaugeRotateButton!.LocalRotation = Mathx.Euler(0f, 0f, -90f);

        world.Host.Step(1);

        // The lever takes its lowest X and loses its Y and Z in a single frame, while the knob
        // covers only 0.065 of the way to zero.
        Assert.Equal(new Vector3(-1f, 0f, 0f), burner.gaugeLever!.LocalPosition);
        var expected = Mathx.Slerp(Mathx.Euler(0f, 0f, -90f), Quaternion.Identity, 0.065f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, burner.gaugeRotateButton.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void Update_OnAtHeatZero_KnobEasesTowardMinusThirty()
    {
        using var world = new PropsWorld();
        var burner = Burner();
        burner.isOn = true;

        world.Host.Step(400);

        // At heat 0 a lit burner's knob rests at -30 degrees, not at zero as when off, and the
        // lever keeps its height of 0.3.
        Assert.Equal(330f, Mathx.Wrap360(KnobAngle(burner)), 1);
        Assert.Equal(-1f, burner.gaugeLever!.LocalPosition.X, 3);
        Assert.Equal(0.3f, burner.gaugeLever.LocalPosition.Y, 5);
    }

    [Fact]
    public void Update_HeatAboveOne_EverythingRestsAtItsSecondValue()
    {
        using var world = new PropsWorld();
        var burner = Burner();
        burner.isOn = true;
        // Heat above 1 counts as 1. Unclamped, the heating value would settle at 2 x 1.7 = 3.4
        // instead of 2.
        burner.gasBurnerPerone = 1.7f;

        world.Host.Step(600);

        Assert.Equal(150f, Mathx.Wrap360(KnobAngle(burner)), 1);
        Assert.Equal(1f, burner.gaugeLever!.LocalPosition.X, 3);
        Assert.Equal(1.5f, burner.fireParticle!.Node.LocalScale.X, 3);
        Assert.Equal(2f, burner.heatingMat!.GetFloat(GasBurner.HeatingParameter), 3);
    }

    [Fact]
    public void Update_BurnerOff_FlameAndHeatStillFollowTheHeat()
    {
        using var world = new PropsWorld();
        var burner = Burner();
        burner.gasBurnerPerone = 1f;

        world.Host.Step(1);

        // isOn stays unset here, yet both values move. The flame goes from 1 toward 1.5 by 0.065
        // of the gap, to 1.0325; the heat goes from 0 toward 2 by 0.055, to 0.11.
        Assert.Equal(1f + (0.5f * 0.065f), burner.fireParticle!.Node.LocalScale.X, 5);
        Assert.Equal(2f * 0.055f, burner.heatingMat!.GetFloat(GasBurner.HeatingParameter), 5);
        world.Host.Step(600);
        Assert.Equal(2f, burner.heatingMat.GetFloat(GasBurner.HeatingParameter), 3);
    }

    [Fact]
    public void Update_CountAboveAnswer_PlateBottomsOutButPointerGoesPast()
    {
        using var world = new PropsWorld();
        var bowl = world.Bowl();
        var scale = bowl.scalerInfo!;
        scale.InitializeScalerInfo();
        Assert.Equal(new Vector3(0f, 0f, 0f), scale.upAndDownPlate!.LocalPosition);
        Assert.Equal(new Vector3(-1f, 0f, 0f), scale.scalePointer!.LocalPosition);

        // Ten pieces bring ScalerPerone to 2, past the full mark of 1. The pointer goes on in
        // proportion, -1 + 2 x 2 = 3, while the plate stops at -0.3.
        scale.nowCount = 10;
        world.Host.Step(300);

        Assert.Equal(2f, scale.ScalerPerone);
        Assert.Equal(-0.3f, scale.upAndDownPlate.LocalPosition.Y, 4);
        Assert.Equal(3f, scale.scalePointer.LocalPosition.X, 3);
    }

    [Fact]
    public void SetStirStickPlan_EveryStatusChange_PutsRootAtMeltingZoneAndSkinEasesToPlan()
    {
        using var world = new PropsWorld();
        var node = new Node("Stick");
        var stick = node.AddComponent<StirStick>();
        stick.stirSkin = PropsWorld.Child(node, "Skin");
        var pose = new Node("StirPose") { LocalPosition = new Vector3(0f, 1f, 0f), LocalRotation = Mathx.Euler(30f, 0f, 0f) };
        // Speed 1 covers the whole way in one frame, so a single step below is enough for the skin
        // to reach the pose.
        stick.InitializeStirStick([new StirStickPlan { sceneName = StirStickStatus.Stiring, properTr = pose, speed = 1f }]);
        Assert.Equal(PropsWorld.ZonePosition(InGameStageName.Melting), node.Position);

        // The root is handed another position before each status change, so finding it at the
        // melting zone shows that SetStirStickPlan puts it there.
        stick.UpdateStirStickPos(new Vector3(9f, 9f, 9f));
        stick.SetStirStickPlan(StirStickStatus.Stiring);
        Assert.Equal(PropsWorld.ZonePosition(InGameStageName.Melting), node.Position);

        world.Host.Step(1);
        Assert.Equal(new Vector3(0f, 1f, 0f), stick.stirSkin.LocalPosition);

        stick.UpdateStirStickPos(new Vector3(9f, 9f, 9f));
        // Waiting has no plan in the list: the current plan becomes null and the skin stays at its
        // last pose, but the root still returns to the melting zone.
        stick.SetStirStickPlan(StirStickStatus.Waiting);
        world.Host.Step(1);
        Assert.Null(stick.nowStirStickPlan);
        Assert.Equal(PropsWorld.ZonePosition(InGameStageName.Melting), node.Position);
        Assert.Equal(new Vector3(0f, 1f, 0f), stick.stirSkin.LocalPosition);
    }
}
