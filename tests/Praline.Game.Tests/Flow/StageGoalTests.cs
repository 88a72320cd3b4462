/*
 * Checks when an in-game stage counts as done, by setting the played pattern's props to the goal
 * or just short of it. World builds a flow with one fixture pattern, FlowPlay.UntilStage plays up
 * to the stage under test, then the test changes the props and steps on. The log, the next button
 * or the current scene shows whether the stage ended. A frame lasts a quarter second, so waits are
 * asserted as frame counts.
 */
using Praline.Engine.Curves;
using Praline.Engine.Loop;
using Praline.Engine.Timing;
using Praline.Game.Flow;
using Praline.Game.Props;
using Praline.Game.UI;
using EngineNode = Praline.Engine.Core.Node;

namespace Praline.Game.Tests.Flow;

public sealed class StageGoalTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost(720, 1280, 0.25f).Expect(FixtureErrors.Omissions);
    private readonly TempSettings settings = new();

    public void Dispose()
    {
        settings.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Initialized is put before the given stages, so a test names just the ones it needs. The
    /// pattern comes from the props fixture because these goals are read from a real bottle, bowl
    /// and plate.
    /// </summary>
    private FlowWorld World(params InGameStageName[] stages)
    {
        var props = PropsFixture.Build();
        return FlowWorld.Build(s =>
        {
            s.inGameStagePlans = FlowWorld.StagePlans([InGameStageName.Initialized, .. stages]);
            s.patternPlans = [props.Plan];
            // Both keys have the value 0, so the drop curve is flat for its whole second.
            s.animCurv_dropDippingObject = Curve.Linear(0f, 0f, 1f, 0f);
        });
    }

    /// <summary>
    /// Puts one goal exactly at its limit or just under it: 1 against 0.999 for the two fractions,
    /// three pieces against two for the bowl. A stage without a case throws, so a new row in Goals
    /// needs its own case here.
    /// </summary>
    private static void Reach(PatternStage stage, InGameStageName name, bool met)
    {
        switch (name)
        {
            case InGameStageName.Tearing:
                stage.bottleInfo!.tearingPerone = met ? 1f : 0.999f;
                break;
            case InGameStageName.PuttingIn:
                // The bowl counts what lies in it onto the scale every frame; the answer is 3.
                for (var i = 0; i < (met ? 3 : 2); i++)
                {
                    stage.bowlInfo!.insideSolidObjects.Add(new EngineNode("Piece" + i).AddComponent<SolidObject>());
                }

                break;
            case InGameStageName.Melting:
                stage.bowlInfo!.waterFillPerone = met ? 1f : 0.999f;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(name));
        }
    }

    public static TheoryData<InGameStageName, bool> Goals => new()
    {
        { InGameStageName.Tearing, true },
        { InGameStageName.Tearing, false },
        { InGameStageName.PuttingIn, true },
        { InGameStageName.PuttingIn, false },
        { InGameStageName.Melting, true },
        { InGameStageName.Melting, false },
    };

    [Theory]
    [MemberData(nameof(Goals))]
    public void InGameStageRoutine_GoalReachedExactly_EndsTheStage(InGameStageName name, bool met)
    {
        // TakingOut follows only as a marker: its entry line in the log proves that the stage
        // before it ended.
        var world = World(name, InGameStageName.TakingOut);
        FlowPlay.UntilStage(host, world, name);

        Reach(world.Stages.nowPatternStage!, name, met);
        host.Step(20);

        // Twenty frames are 5 s, longer than the pauses after a met goal, so a missing line means
        // the goal was not accepted.
        Assert.Equal(met, FlowPlay.Logged(host, FlowPlay.Entered(InGameStageName.TakingOut)));
    }

    [Fact]
    public void InGameStageRoutine_Tearing_IsFirstTestedHalfASecondIn()
    {
        var world = World(InGameStageName.Tearing, InGameStageName.TakingOut);
        var began = FlowPlay.UntilStage(host, world, InGameStageName.Tearing);
        var bottle = world.Stages.nowPatternStage!.bottleInfo!;
        Assert.Equal(0f, bottle.tearingPerone);

        Reach(world.Stages.nowPatternStage, InGameStageName.Tearing, met: true);
        Assert.True(host.StepUntil(() => FlowPlay.Logged(host, FlowPlay.Entered(InGameStageName.TakingOut)), 20));

        // Tested at 0.5 s, then 1.5 s of pause before the next stage.
        Assert.Equal(began + 2 + 6, Time.frameCount);
    }

    [Theory]
    [InlineData(600, false)]
    [InlineData(601, true)]
    public void InGameStageRoutine_Sprinkle_NeedsMoreThanSixHundredToppings(int toppings, bool showsNext)
    {
        var world = World(InGameStageName.ToppingSprinkle);
        FlowPlay.UntilStage(host, world, InGameStageName.ToppingSprinkle);
        var plate = world.Stages.nowPatternStage!.toppingPlate!;
        var next = world.StagePlan(InGameStageName.ToppingSprinkle).inGameStageNextBtn!.GetComponent<SimpleAnim>()!;

        for (var i = 0; i < toppings; i++)
        {
            // Toppings are added straight to the plate's list, since the stage's test goes by how
            // many it holds.
            plate.nowToppingInfos.Add(new EngineNode("Topping").AddComponent<ToppingInfo>());
        }

        host.Step(4);
        Assert.Equal(showsNext, next.isOn);
        if (!showsNext)
        {
            return;
        }

        // The button's handler is called directly; showing the button does not end the stage, the
        // press does.
        world.Ui.OnClickedBtn_ToppingSprinkleNext();
        Assert.True(host.StepUntil(() => world.Progress.SceneEquals(SceneName.Clear), 10));
    }

    [Fact]
    public void InGameStageRoutine_ToppingRoll_ShowsTheNextButtonFourSecondsAfterTheTreatLands()
    {
        var world = World(InGameStageName.ToppingRoll);
        var began = FlowPlay.UntilStage(host, world, InGameStageName.ToppingRoll);
        var next = world.StagePlan(InGameStageName.ToppingRoll).inGameStageNextBtn!.GetComponent<SimpleAnim>()!;

        // The stage begins at the end of a frame; the one-second drop ends once more than a second has
        // passed, four frames later, and 4 s (16 frames) after that the button shows.
        host.Step(19);
        Assert.False(next.isOn);
        host.Step();
        Assert.True(next.isOn);
        Assert.Equal(began + 4 + 16, Time.frameCount);
    }
}
