/*
 * Verifies what PatternStage does with the props of one pattern: where they are placed, and which
 * status each stage name puts them into. Built assembles a FlowWorld around PropsFixture
 * templates, gives it a plan for each status, and calls ConsistStage, which creates the
 * PatternStage under test. The tests then call SetStagePatternStatus directly, bypassing the
 * normal stage flow, and read the props' current plans. Frames are stepped only where a prop turns
 * over time.
 */
using System.Numerics;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Game.Flow;
using Praline.Game.Props;

namespace Praline.Game.Tests.Flow;

public sealed class PatternStageTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost(720, 1280, 0.125f).Expect(FixtureErrors.Omissions);
    private readonly TempSettings settings = new();

    public void Dispose()
    {
        settings.Dispose();
        host.Dispose();
    }

    private static InGameStageName[] AllStages =>
    [
        InGameStageName.Initialized, InGameStageName.Tearing, InGameStageName.PuttingIn, InGameStageName.Melting,
        InGameStageName.Dipping, InGameStageName.TakingOut, InGameStageName.ToppingSprinkle, InGameStageName.ToppingRoll,
    ];

    /// <summary>
    /// Returns a stage that has already been set up and has entered Initialized. The plans are
    /// assigned while the scene is still detached, and configure runs after the defaults so that a
    /// test can replace them.
    /// </summary>
    private static (FlowWorld World, PatternStage Stage) Built(PropsFixture props, Action<StageManager>? configure = null)
    {
        var world = FlowWorld.Build(s =>
        {
            s.inGameStagePlans = FlowWorld.StagePlans(AllStages);
            s.patternPlans = [props.Plan];
            // One plan per enum value, so a prop finds a plan by name whichever status a stage
            // asks for.
            s.stirStickPlans = [.. Enum.GetValues<StirStickStatus>().Select(v => new StirStickPlan { sceneName = v })];
            s.dippingObjectPlans = [.. Enum.GetValues<DippingObjectStatus>().Select(v => new DippingObjectPlan { sceneName = v })];
            s.bottlePlans = [.. Enum.GetValues<BottleStatusName>().Select(v => new BottlePlan { statusName = v })];
            configure?.Invoke(s);
        });
        world.Stages.ConsistStage();
        return (world, world.Stages.nowPatternStage!);
    }

    [Fact]
    public void ConsistStage_AnyContainerPose_PutsThePropsAtTheirWorldSpots()
    {
        // Without the zones of later stages, setting the props up moves none of them.
        var props = PropsFixture.Build();
        var (world, stage) = Built(props, s => s.inGameStagePlans = FlowWorld.StagePlans(InGameStageName.Initialized));
        var env = world.Stages.stageEnvParent!;

        // Moving the container after the fact would move them; its pose before the build does not.
        Assert.Equal(Vector3.Zero, env.Position);
        // The container gets an awkward pose and the pattern is built again. The expected spots
        // stay the same, so they must be world positions: a bowl placed locally at zero would land
        // on (5, -2, 7).
        env.Position = new Vector3(5f, -2f, 7f);
        env.LocalRotation = Mathx.Euler(10f, 45f, 0f);
        env.LocalScale = new Vector3(3f, 3f, 3f);
        world.Stages.ConsistStage();
        // Read again because the second ConsistStage makes a new stage; the earlier reference
        // would show the old props.
        stage = world.Stages.nowPatternStage!;

        AssertAt(new Vector3(0f, 6.75f, 0f), stage.bottleInfo!.Node.Position);
        AssertAt(Vector3.Zero, stage.bowlInfo!.Node.Position);
        AssertAt(new Vector3(0f, 2.32f, 0f), stage.stirStick!.Node.Position);
        AssertAt(new Vector3(0f, 11.5f, 0f), stage.dippingObjectInfo!.Node.Position);
        AssertAt(Vector3.Zero, stage.toppingPlate!.Node.Position);

        // The clone keeps the template's own rotation and scale.
        Assert.True(Mathx.Angle(props.Plan.bottleInfo!.Node.LocalRotation, stage.bottleInfo.Node.Rotation) < 0.01f);
        // The fixture's bottle has scale 2. Had it inherited the container's scale of 3, this
        // would read 6.
        AssertAt(new Vector3(2f, 2f, 2f), stage.bottleInfo.Node.LossyScale);
        Assert.Same(stage.Node, stage.bottleInfo.Node.Parent);
    }

    private static void AssertAt(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    [Fact]
    public void SetStagePatternStatus_SameStageTwice_AppliesItsActionsOnce()
    {
        var (_, stage) = Built(PropsFixture.Build(shakers: 2));

        // Initialized ran in the set-up and again from ConsistStage: the shakers were lined up once.
        Assert.Equal(2, stage.toppingPlate!.nowToppingBottleInfos.Count);

        // A marker value: entering Tearing resets it to 0, so whether 0.7 survives the second call
        // shows if the actions ran again.
        stage.bottleInfo!.tearingPerone = 0.7f;
        stage.SetStagePatternStatus(InGameStageName.Tearing);
        Assert.Equal(0f, stage.bottleInfo.tearingPerone);

        stage.bottleInfo.tearingPerone = 0.7f;
        stage.SetStagePatternStatus(InGameStageName.Tearing);
        Assert.Equal(0.7f, stage.bottleInfo.tearingPerone);
    }

    [Fact]
    public void SetStagePatternStatus_EachStage_PutsThePropsIntoItsStatus()
    {
        // One stage object is walked through the stages in playing order, and no frame is stepped
        // between, so each status has to be in force as soon as the call returns.
        var (world, stage) = Built(PropsFixture.Build());
        var bowl = stage.bowlInfo!;
        var surface = bowl.waterSurface!;

        stage.SetStagePatternStatus(InGameStageName.Tearing);
        Assert.Same(world.StagePlan(InGameStageName.Tearing), stage.nowInGameStagePlan);
        Assert.Equal(BottleStatusName.Tearing, stage.bottleInfo!.nowBottlePlan!.statusName);

        stage.SetStagePatternStatus(InGameStageName.PuttingIn);
        Assert.Equal(BottleStatusName.PuttingPause, stage.bottleInfo.nowBottlePlan!.statusName);

        stage.SetStagePatternStatus(InGameStageName.Melting);
        Assert.True(bowl.gasBurner!.isOn);
        Assert.Equal(StirStickStatus.Waiting, stage.stirStick!.nowStirStickPlan!.sceneName);
        // The liquid's two wave settings change together by stage: (1, 1) when melting, (3, 0.5)
        // when dipping, (2, 0.7) when taking out.
        Assert.Equal((1f, 1f), (surface.propagationSpeed, surface.verticalPushScale));

        stage.SetStagePatternStatus(InGameStageName.Dipping);
        Assert.Equal(0.5f, bowl.gasBurner.gasBurnerPerone);
        Assert.Equal(DippingObjectStatus.DippingReady, stage.dippingObjectInfo!.nowDippingObjectPlan!.sceneName);
        Assert.Equal(StirStickStatus.Initialized, stage.stirStick.nowStirStickPlan!.sceneName);
        Assert.Equal((3f, 0.5f), (surface.propagationSpeed, surface.verticalPushScale));

        stage.SetStagePatternStatus(InGameStageName.TakingOut);
        Assert.Equal(DippingObjectStatus.AfterTakeOut, stage.dippingObjectInfo.nowDippingObjectPlan!.sceneName);
        Assert.Equal((2f, 0.7f), (surface.propagationSpeed, surface.verticalPushScale));

        stage.SetStagePatternStatus(InGameStageName.ToppingSprinkle);
        Assert.Equal(DippingObjectStatus.ToppingDisplay, stage.dippingObjectInfo.nowDippingObjectPlan!.sceneName);

        // The shakers are first moved off Initial; otherwise the check after ToppingRoll would
        // hold even if that stage reset nothing.
        foreach (var shaker in stage.toppingPlate!.nowToppingBottleInfos)
        {
            shaker.SetToppingBottleStaus(ToppingBottleInfo.ToppingBottleStatusName.Emitting);
        }

        stage.SetStagePatternStatus(InGameStageName.ToppingRoll);
        Assert.Equal(DippingObjectStatus.AfterTopping, stage.dippingObjectInfo.nowDippingObjectPlan!.sceneName);
        Assert.All(stage.toppingPlate.nowToppingBottleInfos, s => Assert.Equal(ToppingBottleInfo.ToppingBottleStatusName.Initial, s.nowToppingBottlePlan!.toppingBottleStatusName));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetStagePatternStatus_InverseDipping_HalfTurnsWhenDippingAndAgainWhenTakingOut(bool inverse)
    {
        var (_, stage) = Built(PropsFixture.Build(inverseDipping: inverse));
        var treat = stage.dippingObjectInfo!.Node;
        // Taken before any stage turns the treat, so both angles are measured from the same pose.
        var start = treat.LocalRotation;

        stage.SetStagePatternStatus(InGameStageName.Dipping);
        // Six frames of 0.125 s give the turn 0.75 s to finish.
        host.Step(6);
        Assert.Equal(inverse ? 180f : 0f, Mathx.Angle(start, treat.LocalRotation), 1);

        stage.SetStagePatternStatus(InGameStageName.TakingOut);
        host.Step(6);
        // Two half turns cancel out, so an inverse treat is back at its starting pose; a normal
        // one never left it.
        Assert.Equal(0f, Mathx.Angle(start, treat.LocalRotation), 1);
    }
}
