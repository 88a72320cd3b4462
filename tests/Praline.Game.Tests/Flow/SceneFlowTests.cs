using System.Numerics;
using Praline.Engine.Diagnostics;
using Praline.Engine.Loop;
using Praline.Engine.Timing;
using Praline.Game.Flow;

namespace Praline.Game.Tests.Flow;

public sealed class SceneFlowTests : IDisposable
{
    // A quarter second a frame: each 1.5 s fade takes 7 frames (it ends once more than 1.5 s passed).
    private readonly HeadlessHost host = new HeadlessHost(720, 1280, 0.25f).Expect(FixtureErrors.Omissions);
    private readonly TempSettings settings = new();

    public void Dispose()
    {
        settings.Dispose();
        host.Dispose();
    }

    private static readonly Vector2 Finger = new(360f, 640f);

    private IReadOnlyList<string> Info => host.Log.Messages(LogLevel.Info);

    private int Entries(string sceneLine) => Info.Count(m => m == sceneLine);

    private void Press()
    {
        host.Input.Tap(Finger, 1);
        host.Step();
    }

    // Frame 1 starts the start scene; its two fades end in frame 13, where presses begin to count.
    private const int StartSceneReadyFrame = FlowPlay.StartSceneReadyFrame;

    [Fact]
    public void StartScene_PressesDuringEitherFade_AreIgnored()
    {
        var world = FlowWorld.Build();
        for (var frame = 1; frame < StartSceneReadyFrame; frame++)
        {
            if (frame % 2 == 1)
            {
                host.Input.Tap(Finger, 1);
            }

            host.Step();
        }

        host.Step(2);
        Assert.Equal(SceneName.Initiallize, world.Progress.NowSceneName);
        Assert.Equal(["Initiallize에 들어왔습니다."], Info);

        Press();
        Assert.Equal(SceneName.InGame, world.Progress.NowSceneName);
        Assert.Equal(1, Entries("InGame에 들어왔습니다."));
    }

    [Fact]
    public void StartScene_PressInTheFrameTheFadeEnds_StartsTheInGameScene()
    {
        var world = FlowWorld.Build();
        host.Step(StartSceneReadyFrame - 1);
        Assert.Equal(SceneName.Initiallize, world.Progress.NowSceneName);

        Press();
        Assert.Equal(SceneName.InGame, world.Progress.NowSceneName);
    }

    [Fact]
    public void MakeScene_CurrentPlan_DoesNothing()
    {
        var world = FlowWorld.Build();
        host.Step(3);
        var lines = host.Log.Entries.Count;
        var previous = world.Progress.previousScenePlan;
        var collections = Application.GarbageCollectionsAsked;

        world.Progress.MakeScene(world.Plan(SceneName.Initiallize));
        world.Progress.MakeScene(SceneName.Initiallize);

        Assert.Equal(collections, Application.GarbageCollectionsAsked);
        Assert.Equal(lines, host.Log.Entries.Count);
        Assert.Same(previous, world.Progress.previousScenePlan);

        world.Progress.MakeScene(SceneName.Clear);
        Assert.Equal(collections + 1, Application.GarbageCollectionsAsked);
        Assert.Same(world.Plan(SceneName.Initiallize), world.Progress.previousScenePlan);
        Assert.Equal("Clear에 들어왔습니다.", Info[^1]);
    }

    [Fact]
    public void MakeScene_MissingPlan_LogsAnErrorAndStays()
    {
        host.Expect("There is no scene plan for");
        var world = FlowWorld.Build();
        world.Progress.scenePlans = [world.Plan(SceneName.Initiallize), world.Plan(SceneName.Clear)];
        host.Step(StartSceneReadyFrame);

        Press();
        host.Step(10);

        Assert.Equal(SceneName.Initiallize, world.Progress.NowSceneName);
        Assert.Contains(host.Log.Messages(LogLevel.Error), m => m.Contains("InGame", StringComparison.Ordinal));
        Assert.Equal(0, Entries("InGame에 들어왔습니다."));
    }

    /// <summary>Plays from the start scene to the frame the clear message appears.</summary>
    private void PlayToClear(FlowWorld world)
    {
        host.Step(StartSceneReadyFrame);
        Press();
        Assert.True(host.StepUntil(() => world.Progress.SceneEquals(SceneName.Clear), 20));
    }

    [Theory]
    [InlineData(7, false)]  // 2.0 s after the message: not yet
    [InlineData(8, true)]   // 2.25 s: the first press that counts
    public void ClearScene_PressTwoSecondsAfterTheMessage_OnlyLaterPressesCount(int framesAfterMessage, bool restarts)
    {
        var world = FlowWorld.Build();
        PlayToClear(world);
        host.Step(framesAfterMessage - 1);
        Press();
        host.Step(7);

        Assert.Equal(restarts ? 2 : 1, Entries("Initiallize에 들어왔습니다."));
        Assert.Equal(restarts ? 1 : 0, world.Data.StageIndex_Local);
    }

    [Fact]
    public void ClearScene_TapPrompt_ComesOnWithTheFirstFrameATapCounts_AndGoesWithTheTap()
    {
        var world = FlowWorld.Build();
        var prompt = new Engine.Core.Node("TapToContinue").AddComponent<Game.UI.SimpleAnim>();
        world.Progress.clearTapPrompt = prompt.Node;
        PlayToClear(world);

        host.Step(7);
        Assert.False(prompt.isOn);  // 2.0 s after the message a tap is still ignored
        host.Step();
        Assert.True(prompt.isOn);   // 2.25 s: the first tap that counts

        Press();
        Assert.False(prompt.isOn);
        host.Step(7);
        Assert.Equal(2, Entries("Initiallize에 들어왔습니다."));
        Assert.False(prompt.isOn);
    }

    [Fact]
    public void ClearScene_EachClear_GrowsTheStoredIndexByOne()
    {
        var world = FlowWorld.Build();
        for (var round = 1; round <= 2; round++)
        {
            PlayToClear(world);
            host.Step(8);
            Press();
            Assert.True(host.StepUntil(() => world.Progress.SceneEquals(SceneName.Initiallize), 20));
            host.Step();
            Assert.Equal(round, world.Data.StageIndex_Local);
            Assert.Equal(round, settings.Store.GetInt("StageIndex_Local"));
        }

        Assert.Equal(["Initiallize", "InGame", "Clear", "Initiallize", "InGame", "Clear", "Initiallize"],
            Info.Where(m => m.EndsWith("에 들어왔습니다.", StringComparison.Ordinal)).Select(m => m[..^"에 들어왔습니다.".Length]));
    }

    [Fact]
    public void ClearScene_IndexMovedOn_StartsTheNextPatternsTemplatesAFadeBeforeTheStartSceneTakesThem()
    {
        // Pattern 1's templates are left to be made: begun ahead, then taken by the next start scene.
        var events = new List<(string What, float At)>();
        var next = new PatternPlan();
        next.beginTemplates = () => events.Add(("begin " + DataController.Instance!.StageIndex_Local, Time.time));
        next.makeTemplates = _ => events.Add(("make", Time.time));
        var world = FlowWorld.Build(stages => stages.patternPlans = [new PatternPlan(), next]);
        PlayToClear(world);
        host.Step(8);
        Press();
        Assert.True(host.StepUntil(() => world.Data.StageIndex_Local == 1, 20));
        Assert.Equal(["begin 1"], events.Select(e => e.What));

        Assert.True(host.StepUntil(() => world.Stages.nowPatternStage?.nowPatternPlan == next, 20));
        Assert.Equal(["begin 1", "make"], events.Select(e => e.What));
        Assert.True(events[1].At - events[0].At >= GameProgressManager.FadeSeconds - 0.25f);

        // Made once, and begun no more: the plans of later clears are not started again.
        Assert.Null(next.makeTemplates);
        Assert.Null(next.beginTemplates);
    }

    [Fact]
    public void StartSceneAfterAClear_WhatPlayLeftGoesABatchAFrameBehindTheBlackScreen_BeforeTheNextPatternIsBuilt()
    {
        var world = FlowWorld.Build(stages => stages.patternPlans = [new PatternPlan()]);
        PlayToClear(world);
        var env = world.Stages.stageEnvParent!;
        var played = world.Stages.nowPatternStage!;
        for (var i = 0; i < 600; i++)
        {
            new Engine.Core.Node("Leftover " + i).SetParent(env, worldPositionStays: true);
        }

        // Everything under the container but the played pattern stage.
        int Leftovers() => env.ChildCount - 1;
        host.Step(8);
        Press();

        // Nothing goes while the clear's fade still lets it be seen.
        for (var frames = 0; !world.Ui.ScreenIsBlack; frames++)
        {
            Assert.Equal(600, Leftovers());
            Assert.True(frames < 20);
            host.Step();
        }

        // Behind it, frames as a window has them; a long one among them still takes only a batch.
        host.FrameTime = 1f / 50f;
        var before = Leftovers();
        host.FrameTime = 0.3f;
        host.Step();
        host.FrameTime = 1f / 50f;
        Assert.InRange(before - Leftovers(), 1, StageManager.MostLeftoversPerFrame);

        // Then at most a batch a frame, and all gone before the next pattern takes the played one's place.
        var perFrame = (int)MathF.Ceiling(StageManager.LeftoversPerSecond * host.FrameTime);
        var last = Leftovers();
        for (var frames = 0; ; frames++)
        {
            Assert.True(frames < 200);
            host.Step();
            if (!ReferenceEquals(world.Stages.nowPatternStage, played))
            {
                break;
            }

            Assert.False(played.Node.IsDestroyed);
            Assert.InRange(last - Leftovers(), 0, perFrame);
            last = Leftovers();
        }

        Assert.Equal(0, last);
    }

    [Theory]
    [InlineData(1, true)]    // still to be made: begun
    [InlineData(3, true)]    // the index's remainder picks it
    [InlineData(0, false)]   // made already: nothing to begin
    [InlineData(-1, false)]  // a negative index is left to the start scene, which repairs it
    public void PrepareNextStage_BeginsOnlyAPatternStillToBeMade(int stored, bool begun)
    {
        var count = 0;
        var made = new PatternPlan { beginTemplates = () => count += 100 };
        var later = new PatternPlan { makeTemplates = _ => { }, beginTemplates = () => count++ };
        var world = FlowWorld.Build(stages => stages.patternPlans = [made, later]);
        world.Data.StageIndex_Local = stored;

        world.Stages.PrepareNextStage();
        world.Stages.PrepareNextStage();

        Assert.Equal(begun ? 1 : 0, count);
    }

    [Fact]
    public void SetUIOnly_ObjectInTwoPlans_IsListedOnceAndShownInBoth()
    {
        var world = FlowWorld.Build(stages => stages.inGameStagePlans = FlowWorld.StagePlans(InGameStageName.Initialized, InGameStageName.Tearing));
        var shared = world.SharedObject;

        Assert.Equal([world.StartObject, shared, world.InGameObject, world.ClearObject], world.Progress.AllSceneObjects);

        world.Progress.SetUIOnly(world.Plan(SceneName.Initiallize));
        Assert.True(shared.ActiveSelf);
        Assert.True(world.StartObject.ActiveSelf);
        Assert.False(world.InGameObject.ActiveSelf);

        // Outside the in-game scene the objects of the initial stage show, those of the others do not.
        Assert.True(world.StagePlan(InGameStageName.Initialized).tutorialImg!.ActiveSelf);
        Assert.False(world.StagePlan(InGameStageName.Tearing).tutorialImg!.ActiveSelf);

        world.Progress.SetUIOnly(world.Plan(SceneName.Clear));
        Assert.True(shared.ActiveSelf);
        Assert.False(world.StartObject.ActiveSelf);

        world.Progress.SetUIOnly(world.Plan(SceneName.InGame));
        Assert.False(shared.ActiveSelf);
        Assert.True(world.InGameObject.ActiveSelf);
        Assert.True(world.StagePlan(InGameStageName.Initialized).tutorialImg!.ActiveSelf);
    }

    [Fact]
    public void ClearPerformance_AfterTheTreatReachesTheClearZone_SpinsItSixtyDegreesASecond()
    {
        var props = PropsFixture.Build();
        var world = FlowWorld.Build(s => s.patternPlans = [props.Plan]);
        world.Zone.Position = new Vector3(0f, 30f, 0f);
        PlayToClear(world);
        var treat = world.Stages.nowPatternStage!.dippingObjectInfo!;

        // The move to the clear zone takes about a second; the spin follows.
        host.Step(6);
        Assert.True(Vector3.Distance(world.Zone.Position, treat.MeshBoundsCenter) < 1e-3f);
        var before = treat.Node.LocalRotation;
        host.Step(2);

        var turn = System.Numerics.Quaternion.Inverse(before) * treat.Node.LocalRotation;
        Assert.Equal(30f, Engine.Mathematics.Mathx.Angle(before, treat.Node.LocalRotation), 2);
        Assert.True(MathF.Abs(turn.Y) > 0.25f && MathF.Abs(turn.X) < 1e-4f && MathF.Abs(turn.Z) < 1e-4f);
    }

    [Theory]
    [InlineData(-3f)]  // the stand's top well below the treat: the stem stretches
    [InlineData(0.5f)] // above the treat's centre, so the treat would sink into it: the stem shrinks
    public void ClearScene_TheStandsPlate_MeetsTheTreatsUnderside_ItsFootStays(float top)
    {
        var props = PropsFixture.Build();
        var world = FlowWorld.Build(s => s.patternPlans = [props.Plan]);
        world.Zone.Position = new Vector3(0f, 30f, 0f);
        var stand = new Engine.Core.Node("Stand").AddComponent<Game.Props.ShowcaseStand>();
        stand.maximumStretch = 10f;
        stand.Node.Position = new Vector3(0f, 30f + top, 0.4f);
        var foot = stand.Node.Position.Y - stand.height;

        // Until the clear scene the stand keeps its own height.
        host.Step(StartSceneReadyFrame);
        Press();
        Assert.True(host.StepUntil(() => world.Progress.SceneEquals(SceneName.Clear), 20));
        Assert.Equal(30f + top, stand.Node.Position.Y, 4);

        // Once the treat is over the plate, the plate eases up or down to its underside.
        host.Step(20);
        var treat = world.Stages.nowPatternStage!.dippingObjectInfo!;
        var underside = treat.Node.GetComponentsInChildren<Engine.Rendering.MeshRenderer>().Min(r => r.bounds.Min.Y);
        Assert.InRange(underside, foot + 0.1f, 30f - 0.05f);
        Assert.Equal(underside, stand.Node.Position.Y, 3);
        Assert.Equal(foot, stand.Node.Position.Y - (stand.height * stand.Node.LocalScale.Y), 3);
    }
}
