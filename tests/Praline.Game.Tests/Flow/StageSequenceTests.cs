/*
 * Checks the timing and order of the in-game stages, and how ConsistStage picks, builds and
 * replaces the pattern being played. The routine tests play to a stage with PlayUntil, send Space
 * or call a button's handler, and compare the frame of the next log line or scene with the one
 * expected. The ConsistStage tests call it directly, without playing through the scenes first.
 * Each test has its own host and settings, released in Dispose.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Input;
using Praline.Engine.Loop;
using Praline.Engine.Physics;
using Praline.Engine.Timing;
using Praline.Game.Flow;
using Praline.Game.UI;
using EngineNode = Praline.Engine.Core.Node;

namespace Praline.Game.Tests.Flow;

public sealed class StageSequenceTests : IDisposable
{
    // A quarter second a frame, so every wait of the sequence is a whole number of frames.
    private readonly HeadlessHost host = new HeadlessHost(720, 1280, 0.25f).Expect(FixtureErrors.Omissions);
    private readonly TempSettings settings = new();

    public void Dispose()
    {
        settings.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The line logged when a stage begins. It must match the flow's log text exactly, since Logged
    /// compares whole lines.
    /// </summary>
    private static string Entered(InGameStageName stage) => stage + "에 돌입했습니다.";

    private bool Logged(string line) => host.Log.Messages(LogLevel.Info).Contains(line);

    /// <summary>
    /// Sets no pattern plans, so the stages run without bottle, bowl or plate. Their goals cannot
    /// be reached by play, which leaves Space and the buttons as the way through.
    /// </summary>
    private static FlowWorld WorldWith(params InGameStageName[] stages) =>
        FlowWorld.Build(s => s.inGameStagePlans = FlowWorld.StagePlans([InGameStageName.Initialized, .. stages]));

    /// <summary>
    /// Returns the frame in which the stage began, the base for the frame counts the tests assert.
    /// </summary>
    private int PlayUntil(FlowWorld world, InGameStageName stage) => FlowPlay.UntilStage(host, world, stage);

    /// <summary>
    /// Counts the compliments played so far by the children they leave in the container.
    /// </summary>
    private int Compliments(FlowWorld world) => world.Ui.complimentMentTr!.ChildCount;

    public static TheoryData<InGameStageName, int, int> SpaceStages => new()
    {
        // Stage, frames from the Space press to the next stage, compliments played.
        { InGameStageName.Tearing, 6, 0 },    // 1.5 s
        { InGameStageName.PuttingIn, 8, 1 },  // 0.5 s, compliment, 1.5 s
        { InGameStageName.Melting, 8, 1 },
        { InGameStageName.Dipping, 8, 0 },    // 2 s
    };

    [Theory]
    [MemberData(nameof(SpaceStages))]
    public void InGameStageRoutine_SpaceInAnEarlyStage_CompletesItAndWaitsTheRowsPauses(InGameStageName stage, int framesToNext, int compliments)
    {
        var world = WorldWith(stage, InGameStageName.TakingOut);
        var began = PlayUntil(world, stage);

        // Tearing is first polled half a second after it began.
        host.Step(2);
        host.Input.TapKey(Key.Space);
        host.Step();
        var pressed = Time.frameCount;

        Assert.True(host.StepUntil(() => Logged(Entered(InGameStageName.TakingOut)), 20));
        Assert.Equal(pressed + framesToNext, Time.frameCount);
        // Two frames of waiting and the frame that sees the key make three, just past Tearing's
        // first poll at 0.5 s.
        Assert.Equal(began + 3, pressed);
        // The extra one belongs to TakingOut, which plays its compliment as soon as it is entered.
        Assert.Equal(compliments + 1, Compliments(world));
        Assert.False(world.StagePlan(stage).tutorialImg!.ActiveSelf);
    }

    [Fact]
    public void InGameStageRoutine_SpaceBeforeTheFirstTearingTest_IsNotSeen()
    {
        var world = WorldWith(InGameStageName.Tearing, InGameStageName.TakingOut);
        PlayUntil(world, InGameStageName.Tearing);

        // The key counts as pressed for the next frame only. Tearing first looks two frames in, so
        // the press is gone by then and the 5 s that follow bring no new stage.
        host.Input.TapKey(Key.Space);
        host.Step(20);

        Assert.False(Logged(Entered(InGameStageName.TakingOut)));
    }

    [Theory]
    [InlineData(InGameStageName.ToppingSprinkle)]
    [InlineData(InGameStageName.ToppingRoll)]
    public void InGameStageRoutine_SpaceInAToppingStage_DoesNothing(InGameStageName stage)
    {
        var world = WorldWith(stage, InGameStageName.TakingOut);
        PlayUntil(world, stage);

        // Space is pressed in each of 30 frames, 7.5 s in all, so no single moment of the stage is
        // left out, even after the next button has appeared.
        for (var i = 0; i < 30; i++)
        {
            host.Input.TapKey(Key.Space);
            host.Step();
        }

        Assert.False(Logged(Entered(InGameStageName.TakingOut)));
    }

    [Fact]
    public void InGameStageRoutine_ToppingRoll_ShowsTheNextButtonAfterFourSecondsAndEndsOnlyOnItsPress()
    {
        var world = WorldWith(InGameStageName.ToppingRoll);
        var began = PlayUntil(world, InGameStageName.ToppingRoll);
        var next = world.StagePlan(InGameStageName.ToppingRoll).inGameStageNextBtn!.GetComponent<SimpleAnim>()!;

        host.Step(15);
        Assert.False(next.isOn);
        host.Step();
        Assert.True(next.isOn);
        // With no pattern there is no treat to drop, so the 4 s run from the start of the stage:
        // 16 frames of a quarter second.
        Assert.Equal(began + 16, Time.frameCount);

        host.Step(40);
        Assert.True(world.Progress.SceneEquals(SceneName.InGame));

        world.Ui.OnClickedBtn_ToppingRollNext();
        Assert.False(next.isOn);

        // Seen in the next frame; then the hint goes and the stage pauses a second before the clear scene.
        Assert.True(host.StepUntil(() => world.Progress.SceneEquals(SceneName.Clear), 10));
        // The press comes 15 + 1 + 40 = 56 frames in. One frame sees it and the one-second pause
        // takes four more.
        Assert.Equal(began + 56 + 5, Time.frameCount);
        Assert.False(world.StagePlan(InGameStageName.ToppingRoll).tutorialImg!.ActiveSelf);
    }

    [Fact]
    public void TotalInGameSceneRoutine_Stages_RunInOrderWithTheirHintsAndOnlyAFrameEndBetween()
    {
        var world = WorldWith(InGameStageName.TakingOut, InGameStageName.Dipping, InGameStageName.TakingOut);
        var began = PlayUntil(world, InGameStageName.TakingOut);
        // Plans are taken by position because TakingOut is listed twice and its name would not
        // tell the two apart. Position 0 is Initialized, added by WorldWith.
        var firstHint = world.Stages.inGameStagePlans[1].tutorialImg!;
        var dippingHint = world.Stages.inGameStagePlans[2].tutorialImg!;

        // TakingOut hides its own hint as soon as it begins.
        Assert.False(firstHint.ActiveSelf);

        // TakingOut: compliment and 1.5 s; the next stage begins at the end of the frame it ends in.
        Assert.True(host.StepUntil(() => Logged(Entered(InGameStageName.Dipping)), 20));
        // The 1.5 s pause is 6 frames. The entry falls in that same sixth frame, so the change of
        // stage itself costs none.
        Assert.Equal(began + 6, Time.frameCount);
        Assert.False(firstHint.ActiveSelf);
        Assert.True(dippingHint.ActiveSelf);

        host.Input.TapKey(Key.Space);
        Assert.True(host.StepUntil(() => world.Progress.SceneEquals(SceneName.Clear), 40));

        var entries = host.Log.Messages(LogLevel.Info).Where(m => m.EndsWith("에 돌입했습니다.", StringComparison.Ordinal));
        Assert.Equal(["Initialized에 돌입했습니다.", "TakingOut에 돌입했습니다.", "Dipping에 돌입했습니다.", "TakingOut에 돌입했습니다."], entries);
    }

    /// <summary>
    /// An index of 0 or more is kept and only its remainder by 3 is used: 4 gives 1. A negative one
    /// is logged and replaced by its remainder moved into 0 to 2: -1 becomes 2, -3 becomes 0, and
    /// int.MinValue, whose remainder is -2, becomes 1.
    /// </summary>
    public static TheoryData<int, int, bool, int> StoredIndices => new()
    {
        // Stored, pattern played, error line, stored afterwards (what the start screen counts from).
        { 0, 0, false, 0 },
        { 4, 1, false, 4 },
        { 3, 0, false, 3 },
        { -1, 2, true, 2 },
        { -3, 0, true, 0 },
        { -6, 0, true, 0 },
        { int.MinValue, 1, true, 1 },
        { int.MaxValue, 1, false, 1 },
        { int.MaxValue - 1, 0, false, int.MaxValue - 1 },
    };

    [Theory]
    [MemberData(nameof(StoredIndices))]
    public void ConsistStage_StoredIndex_PicksItsRemainderAmongThePatterns(int stored, int expected, bool error, int kept)
    {
        host.Expect("The stored stage index");
        PatternPlan[] plans = [new(), new(), new()];
        var world = FlowWorld.Build(s => s.patternPlans = plans);
        world.Data.StageIndex_Local = stored;

        world.Stages.ConsistStage();

        Assert.Same(plans[expected], world.Stages.nowPatternStage!.nowPatternPlan);
        Assert.Equal(error, host.Log.Messages(LogLevel.Error).Any(m => m.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)));
        Assert.Equal(kept, world.Data.StageIndex_Local);
        // The number shown to the user must stay positive for int.MaxValue too, where adding one
        // in plain int arithmetic would wrap to a negative number.
        Assert.True(world.Data.StageIndexForUser > 0);
    }

    [Fact]
    public void ConsistStage_PlanWithTemplatesToMake_MakesThemOnceBeforeCloningThem()
    {
        var made = 0;
        PatternPlan? seen = null;
        var plan = new PatternPlan();
        // The delegate gets the plan itself and fills it in place. It is cleared after its first
        // use, so the second ConsistStage finds nothing to make and the count stays at 1.
        plan.makeTemplates = p =>
        {
            made++;
            seen = p;
            p.toppingBottleInfos = [];
        };
        var world = FlowWorld.Build(s => s.patternPlans = [plan]);

        world.Stages.ConsistStage();
        world.Stages.ConsistStage();

        Assert.Equal(1, made);
        Assert.Same(plan, seen);
        Assert.Null(plan.makeTemplates);
        Assert.Same(plan, world.Stages.nowPatternStage!.nowPatternPlan);
    }

    [Fact]
    public void ConsistStage_TellsThePhysicsWhatIsComing_ThenWhatThePatternCameToTheLastTime()
    {
        var world = FlowWorld.Build(s => s.patternPlans = [new()]);
        var physics = PhysicsWorld.Of(HeadlessHost.Scene);

        // The first time: the props and the toppings the sprinkling is expected to leave.
        world.Stages.ConsistStage();
        Assert.Equal(PhysicsCrowd.Piled(StageManager.PropBodies + StageManager.ExpectedToppings, StageManager.PairsPerBody), world.Stages.ExpectedCrowd);

        // Played with a crowd of its own, the pattern built again expects that crowd and a quarter more.
        for (var i = 0; i < 40; i++)
        {
            // The bodies stand half a unit apart in a row, a crowd the test brings itself in place
            // of real toppings.
            new EngineNode("topping" + i) { Position = new Vector3(i * 0.5f, 1f, 0f) }.AddComponent<Rigidbody>();
        }

        // A frame has to run before the physics is asked for the most it held, so that the new
        // bodies are counted.
        host.Step();
        var came = physics.MostHeld;
        Assert.True(came.Bodies >= 40, $"{came.Bodies} bodies");
        world.Stages.ConsistStage();
        // The quarter is integer division, so it rounds down: 41 bodies would give 41 + 10 = 51.
        Assert.Equal(came.Bodies + (came.Bodies / 4), world.Stages.ExpectedCrowd.Bodies);
        Assert.Equal(came.Pairs + (came.Pairs / 4), world.Stages.ExpectedCrowd.Pairs);
    }

    [Fact]
    public void ConsistStage_Again_RemovesThePreviousPatternAndWhatPlayLeftAtTheEndOfTheFrame()
    {
        var world = FlowWorld.Build(s => s.patternPlans = [new()]);
        var env = world.Stages.stageEnvParent!;
        // The container is moved off the origin so that the later check means something: the new
        // stage must lie at world zero although its parent does not.
        env.Position = new Vector3(3f, 4f, 5f);
        world.Stages.ConsistStage();
        var first = world.Stages.nowPatternStage!;
        var leftover = new EngineNode("Splash");
        leftover.SetParent(env);

        world.Stages.ConsistStage();
        var second = world.Stages.nowPatternStage!;
        Assert.NotSame(first, second);
        // Removal waits for the end of the frame, so the old pattern is still alive right after
        // the call and gone only after the step.
        Assert.True(first.Alive());
        host.Step();

        Assert.False(first.Alive());
        Assert.False(leftover.Alive());
        Assert.True(second.Alive());
        Assert.Same(env, second.Node.Parent);
        Assert.Equal(Vector3.Zero, second.Node.Position);
        Assert.Same(world.StagePlan(InGameStageName.Initialized), second.nowInGameStagePlan);
    }

    [Fact]
    public void Flow_NoPatternPlans_LogsAnErrorAndStillPlaysThroughWithSpace()
    {
        var world = WorldWith(InGameStageName.Tearing);
        PlayUntil(world, InGameStageName.Tearing);
        // Without plans ConsistStage leaves no pattern stage, so the routine has to get through
        // Tearing with this null.
        Assert.Null(world.Stages.nowPatternStage);
        Assert.Contains(host.Log.Messages(LogLevel.Error), m => m.Contains("no pattern plans", StringComparison.Ordinal));

        host.Step(2);
        host.Input.TapKey(Key.Space);
        Assert.True(host.StepUntil(() => world.Progress.SceneEquals(SceneName.Clear), 20));
    }

    [Fact]
    public void Flow_NoPatternToSprinkleFrom_TheSprinkleStageStillEnds()
    {
        // No pattern, so no plate and no shaker: no topping can ever be counted.
        var world = WorldWith(InGameStageName.ToppingSprinkle, InGameStageName.ToppingRoll);
        PlayUntil(world, InGameStageName.ToppingSprinkle);
        var next = world.StagePlan(InGameStageName.ToppingSprinkle).inGameStageNextBtn!.GetComponent<SimpleAnim>()!;

        // The topping count cannot rise here, so the button has to come on without it; otherwise
        // the player would be stuck in this stage. The stage still waits for the press, and the
        // error line tells why no toppings were counted.
        Assert.True(host.StepUntil(() => next.isOn, 10));
        world.Ui.OnClickedBtn_ToppingSprinkleNext();
        Assert.True(host.StepUntil(() => Logged(Entered(InGameStageName.ToppingRoll)), 10));
        Assert.Contains(host.Log.Messages(LogLevel.Error), m => m.StartsWith("ToppingSprinkle has no topping plate", StringComparison.Ordinal));
    }
}
