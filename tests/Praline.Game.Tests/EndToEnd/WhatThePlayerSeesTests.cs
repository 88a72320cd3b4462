using Praline.Autoplay;
using Praline.Content.Templates;

namespace Praline.Game.Tests.EndToEnd;

/// <summary>
/// The moments a player looks at closest, watched through whole play-throughs of every pattern: the
/// pieces melt in the bowl (none sinks through its floor), they ride the bowl's hop to the burner,
/// and the roll leaves toppings on the treat.
/// </summary>
[Trait(TestWeight.Name, TestWeight.Heavy)]
public sealed class WhatThePlayerSeesTests
{
    private const int PlayThroughFrames = 6000;

    // A piece resting in the vessel moves against it by no more than the pile settling after the
    // pour; the hop used to carry every piece 1.6 up in one frame.
    private const float HopJumpLimit = 0.1f;

    public static TheoryData<int, int> PatternsAndSeeds()
    {
        var data = new TheoryData<int, int>();
        for (var pattern = 0; pattern < PatternLook.All.Length; pattern++)
        {
            for (var seed = 1; seed <= 3; seed++)
            {
                data.Add(pattern, seed);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(PatternsAndSeeds))]
    public void Bot_PlaysAPattern_PiecesStayAndRideTheHopAndToppingsCover(int storedIndex, int seed)
    {
        using var play = new BotPlay(seed, storedIndex);
        Assert.True(play.PlayUntilStartScreen(600), "the start screen never came up");
        var watch = new PlayWatch();
        Assert.True(
            play.PlayUntil(
                () =>
                {
                    watch.Frame();
                    return watch.Done;
                },
                PlayThroughFrames),
            $"stuck on {play.Bot.Screen} doing {play.Bot.Activity}");

        // Every piece that landed is still in the vessel when dipping begins (one may clip the rim
        // and bounce out while it is poured), and none was left half melted on the counter.
        Assert.True(watch.Landed >= BotPlay.Stages.nowPatternStage!.bowlInfo!.scalerInfo!.answerCount, watch.ToString());
        Assert.True(watch.Kept >= watch.Landed - 1, watch.ToString());
        Assert.True(watch.HopFrames > 10, watch.ToString());
        Assert.True(watch.HopJump <= HopJumpLimit, watch.ToString());

        // The points lie only where the sprinkle or the roll can bring a topping, and the wet
        // coating holds what touches it: the bot's play covers nearly all of them.
        Assert.True(watch.ToppingShare >= 0.85f, watch.ToString());
    }
}
