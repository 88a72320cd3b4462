using System.Numerics;
using Praline.Content;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Game.Flow;
using Praline.Game.Props;

namespace Praline.Game.Tests.Content;

/// <summary>
/// The game scene is built with the templates of the pattern it starts on; every other pattern is
/// made when the stage index first picks it, and a seeded run makes it the same way every time.
/// </summary>
public sealed class PatternOnFirstPlayTests
{
    private const int Second = 60;

    // Loads the game scene with a stored index, then lets the start scene pick pattern `played`.
    private static (HeadlessHost Host, Flow.TempSettings Settings, StageManager Stages) Start(int stored, int played, int seed)
    {
        var host = new HeadlessHost(450, 800, 1f / 60f);
        var settings = new Flow.TempSettings();
        settings.Store.SetInt(DataController.StageIndexKey, stored);
        Rng.Seed(seed);
        ContentRegistry.RegisterAll();
        Assert.True(host.LoadAndActivate("SampleScene", 2000));
        var stages = StageManager.Instance!;
        DataController.Instance!.StageIndex_Local = played;
        host.StepUntil(() => stages.nowPatternStage?.nowPatternPlan == stages.patternPlans[played], 4 * Second);
        return (host, settings, stages);
    }

    [Fact]
    public void GameScene_MakesOnlyTheStartingPattern_AndAnotherOnceWhenFirstPlayed()
    {
        var (host, settings, stages) = Start(stored: 4, played: 4, seed: 3);
        using (host)
        using (settings)
        {
            var plans = stages.patternPlans;
            Assert.NotNull(plans[4].dippingObject);
            Assert.Null(plans[4].makeTemplates);
            Assert.All(plans.Where((_, i) => i != 4), p => Assert.True(p.dippingObject is null && p.makeTemplates is not null));

            // The clear bumps the index: the next start builds the next pattern, in the same template scene.
            DataController.Instance!.StageIndex_Local = 5;
            stages.ConsistStage();
            Assert.Same(plans[5], stages.nowPatternStage!.nowPatternPlan);
            var made = plans[5].dippingObject;
            Assert.NotNull(made);
            Assert.Same(plans[4].bowlInfo!.Node.Scene, plans[5].bowlInfo!.Node.Scene);
            Assert.Null(plans[5].makeTemplates);
            Assert.NotEmpty(stages.nowPatternStage!.dippingObjectInfo!.Node.GetComponentsInChildren<ToppingPoint>(true));

            plans[5].EnsureTemplates();
            Assert.Same(made, plans[5].dippingObject);
        }
    }

    [Fact]
    public void PatternMadeWhenFirstPlayed_IsTheSameInTwoRunsWithOneSeed()
    {
        List<Vector3> Points()
        {
            var (host, settings, stages) = Start(stored: 0, played: 3, seed: 21);
            using (host)
            using (settings)
            {
                return [.. stages.patternPlans[3].dippingObject!.Node.GetComponentsInChildren<ToppingPoint>(true).Select(p => p.Node.Position)];
            }
        }

        var first = Points();
        Assert.NotEmpty(first);
        Assert.Equal(first, Points());
    }

    [Fact]
    public void PatternMadeAheadOnAWorker_IsTheOneTheFrameWouldHaveMade_WhateverTheFramesDrewMeanwhile()
    {
        (List<Vector3> Points, byte[] Guide) Made(bool ahead)
        {
            var (host, settings, stages) = Start(stored: 0, played: 0, seed: 21);
            using (host)
            using (settings)
            {
                DataController.Instance!.StageIndex_Local = 3;
                if (ahead)
                {
                    stages.PrepareNextStage();
                    Assert.Null(stages.patternPlans[3].beginTemplates);

                    // The frames go on drawing from the run's numbers while the worker makes the pattern.
                    for (var i = 0; i < 500; i++)
                    {
                        _ = Rng.Value;
                    }

                    host.Step(Second);
                }

                stages.ConsistStage();
                var treat = stages.patternPlans[3].dippingObject!;
                Assert.Same(stages.patternPlans[3], stages.nowPatternStage!.nowPatternPlan);
                return ([.. treat.Node.GetComponentsInChildren<ToppingPoint>(true).Select(p => p.Node.Position)], [.. treat.capturedTexture!.GetRawTextureData()]);
            }
        }

        var inTheFrame = Made(ahead: false);
        var onAWorker = Made(ahead: true);
        Assert.NotEmpty(inTheFrame.Points);
        Assert.Equal(inTheFrame.Points, onAWorker.Points);
        Assert.Equal(inTheFrame.Guide, onAWorker.Guide);
    }
}
