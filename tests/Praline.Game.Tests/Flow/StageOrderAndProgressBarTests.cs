/*
 * Plays all eight stages in one run and checks the order of their log lines and the state of the
 * progress bar's marks along the way. The constructor builds the world and the bar and joins them
 * before the first frame. The test then moves on with Space in the early stages and with the next
 * buttons in the topping stages. Each helper steps the same host, so their order in the test is
 * the order of play.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Input;
using Praline.Engine.Loop;
using Praline.Engine.UI;
using Praline.Game.Flow;
using Praline.Game.Props;
using Praline.Game.UI;
using EngineNode = Praline.Engine.Core.Node;

namespace Praline.Game.Tests.Flow;

/// <summary>A whole play-through of every stage, with the progress bar, against the small prop fixture.</summary>
public sealed class StageOrderAndProgressBarTests : IDisposable
{
    /// <summary>
    /// The list serves twice: the stage plans are built from it, and the logged entries are
    /// compared with it at the end.
    /// </summary>
    private static readonly InGameStageName[] Stages =
    [
        InGameStageName.Initialized, InGameStageName.Tearing, InGameStageName.PuttingIn, InGameStageName.Melting,
        InGameStageName.Dipping, InGameStageName.TakingOut, InGameStageName.ToppingSprinkle, InGameStageName.ToppingRoll,
    ];

    private readonly HeadlessHost host = new HeadlessHost(720, 1280, 0.25f).Expect(FixtureErrors.Omissions);
    private readonly TempSettings settings = new();
    private readonly FlowWorld world;
    private readonly ProgressBarInfo bar;

    /// <summary>
    /// The bar is made inside the Build callback and carried out through a local, which is why that
    /// local is nullable until Build has returned.
    /// </summary>
    public StageOrderAndProgressBarTests()
    {
        var props = PropsFixture.Build();
        ProgressBarInfo? made = null;
        world = FlowWorld.Build(s =>
        {
            s.inGameStagePlans = FlowWorld.StagePlans(Stages);
            s.patternPlans = [props.Plan];
            made = ProgressBar(props.Templates);
        });
        bar = made!;
        // The bar has to be attached before any frame is stepped, as its marks are already
        // expected when Tearing begins.
        world.Ui.progressBarInfo = bar;
    }

    public void Dispose()
    {
        settings.Dispose();
        host.Dispose();
    }

    // A bar image, a container for the marks and a mark template with a background and an icon.
    private static ProgressBarInfo ProgressBar(Scene templates)
    {
        var canvas = new EngineNode("Hud").AddComponent<Canvas>();
        var info = canvas.Node.AddComponent<ProgressBarInfo>();
        var barNode = new EngineNode("Bar");
        barNode.SetParent(canvas.Node, worldPositionStays: false);
        info.progressbarRect = barNode.AddComponent<Image>();
        info.progressBarStepMarksTr = new EngineNode("Marks");
        info.progressBarStepMarksTr.SetParent(canvas.Node, worldPositionStays: false);
        info.progressBarStepMarksTr.AddComponent<RectTransform>();
        // The mark goes into the templates scene rather than beside the bar, because it is a
        // pattern to copy and not a mark to show.
        using (Scene.BuildInto(templates))
        {
            var mark = new EngineNode("Mark").AddComponent<ProgressBarStepMark>();
            mark.backgroundImg = mark.Node.AddComponent<Image>();
            var icon = new EngineNode("Icon");
            icon.SetParent(mark.Node, worldPositionStays: false);
            mark.iconImg = icon.AddComponent<Image>();
            info.progressBarStepMarkTemplate = mark;
        }

        // One plan for each status value, so whichever status a mark takes, a plan with that name
        // exists.
        info.stepMarkPlans = [.. Enum.GetValues<StepmarkStatusName>().Select(s => new StepMarkPlan { stepmarkStatusName = s, iconScaleFactor = 1f })];
        return info;
    }

    private StepmarkStatusName Mark(InGameStageName stage) => bar.GetProgressBarStepMark(stage)!.nowStepmarkStatusName;

    /// <summary>
    /// Waits up to 80 frames, 20 s of play, for the stage's entry line; the stage's name is the
    /// failure message. The log keeps old lines, so a stage already entered passes without a step.
    /// </summary>
    private void StepUntilStage(InGameStageName stage) =>
        Assert.True(host.StepUntil(() => FlowPlay.Logged(host, FlowPlay.Entered(stage)), 80), stage.ToString());

    /// <summary>
    /// The three frames before the key matter for Tearing, which is first polled half a second (2
    /// frames) after it began and would miss an earlier press.
    /// </summary>
    private void Space()
    {
        host.Step(3);
        host.Input.TapKey(Key.Space);
        host.Step();
    }

    /// <summary>
    /// Waits for the button to come on before calling its handler, so the press falls when a player
    /// could make it. A stage other than ToppingSprinkle is taken as ToppingRoll.
    /// </summary>
    private void PressNext(InGameStageName stage)
    {
        var next = world.StagePlan(stage).inGameStageNextBtn!.GetComponent<SimpleAnim>()!;
        Assert.True(host.StepUntil(() => next.isOn, 80));
        if (stage == InGameStageName.ToppingSprinkle)
        {
            world.Ui.OnClickedBtn_ToppingSprinkleNext();
        }
        else
        {
            world.Ui.OnClickedBtn_ToppingRollNext();
        }
    }

    [Fact]
    public void PlayThrough_EveryStage_RunsInOrderAndClearsEachMarkWhenItsStageIsDone()
    {
        FlowPlay.UntilStage(host, world, InGameStageName.Tearing);
        // Eight stages give five marks, so some stages have none of their own: during PuttingIn it
        // is Tearing's mark that still reads NowDoing.
        Assert.Equal(5, bar.instProgressBarStepMarks.Count);
        Assert.Equal(StepmarkStatusName.NowDoing, Mark(InGameStageName.Tearing));
        Assert.Equal(StepmarkStatusName.NotClearedYet, Mark(InGameStageName.Melting));
        Space();

        // Tearing's mark is cleared when the pouring is done, not when the pack is open.
        StepUntilStage(InGameStageName.PuttingIn);
        Assert.Equal(StepmarkStatusName.NowDoing, Mark(InGameStageName.Tearing));
        Space();

        StepUntilStage(InGameStageName.Melting);
        Assert.Equal(StepmarkStatusName.ClearedAlready, Mark(InGameStageName.Tearing));
        Assert.Equal(StepmarkStatusName.NowDoing, Mark(InGameStageName.Melting));
        Space();

        StepUntilStage(InGameStageName.Dipping);
        Assert.Equal(StepmarkStatusName.ClearedAlready, Mark(InGameStageName.Melting));
        Assert.Equal(StepmarkStatusName.NowDoing, Mark(InGameStageName.Dipping));
        Space();

        // Dipping's mark is cleared as soon as the taking out begins.
        host.Step(7);
        // Dipping waits 2 s after Space, which is 8 frames; after 7 of them its mark must not have
        // changed yet.
        Assert.Equal(StepmarkStatusName.NowDoing, Mark(InGameStageName.Dipping));
        StepUntilStage(InGameStageName.TakingOut);
        Assert.Equal(StepmarkStatusName.ClearedAlready, Mark(InGameStageName.Dipping));

        StepUntilStage(InGameStageName.ToppingSprinkle);
        var plate = world.Stages.nowPatternStage!.toppingPlate!;
        // The loop runs up to and including the threshold, adding one more than it, because the
        // stage needs more toppings than the threshold and not just as many.
        for (var i = 0; i <= StageManager.SprinkleToppingThreshold; i++)
        {
            plate.nowToppingInfos.Add(new EngineNode("Topping").AddComponent<ToppingInfo>());
        }

        PressNext(InGameStageName.ToppingSprinkle);
        StepUntilStage(InGameStageName.ToppingRoll);
        Assert.Equal(StepmarkStatusName.ClearedAlready, Mark(InGameStageName.ToppingSprinkle));
        Assert.Equal(StepmarkStatusName.NowDoing, Mark(InGameStageName.ToppingRoll));

        PressNext(InGameStageName.ToppingRoll);
        Assert.True(host.StepUntil(() => world.Progress.SceneEquals(SceneName.Clear), 20));

        // After the last stage the bar goes at once and every mark heads for nothing.
        Assert.Equal(Vector3.Zero, bar.progressbarRect!.Node.LocalScale);
        Assert.All(bar.instProgressBarStepMarks, m => Assert.Equal(StepmarkStatusName.None, m.nowStepmarkStatusName));

        var entries = host.Log.Messages(LogLevel.Info).Where(m => m.EndsWith("에 돌입했습니다.", StringComparison.Ordinal));
        Assert.Equal(Stages.Select(FlowPlay.Entered), entries);
        // PuttingIn, Melting and TakingOut each play one compliment, and each stays as a child of
        // the container, which makes three.
        Assert.Equal(3, world.Ui.complimentMentTr!.ChildCount);
    }
}
