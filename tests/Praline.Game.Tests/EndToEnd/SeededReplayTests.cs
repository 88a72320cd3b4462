using System.Text;
using Praline.Engine.Physics;
using Praline.Game.Flow;

namespace Praline.Game.Tests.EndToEnd;

/// <summary>
/// A seeded play-through is the same every time: the bot reaches each stage in the same frame with
/// every body where it was last time, whatever else the machine is running.
/// </summary>
[Trait(TestWeight.Name, TestWeight.Heavy)]
public sealed class SeededReplayTests
{
    [Fact]
    public void Bot_SameSeedTwice_SameStagesInTheSameFramesWithEveryBodyInPlace()
    {
        // Up to the roll: the sprinkled toppings are the biggest spill of the game.
        var first = Play(storedIndex: 4, seed: 2);
        var second = Play(storedIndex: 4, seed: 2);

        Assert.Equal(first, second);
    }

    /// <summary>At each stage's first frame: the frame, the stage and every rigid body's position.</summary>
    private static List<string> Play(int storedIndex, int seed)
    {
        using var play = new BotPlay(seed, storedIndex);
        Assert.True(play.PlayUntilStartScreen(600), "the start screen never came up");
        var seen = new List<string>();
        InGameStageName? last = null;
        Assert.True(
            play.PlayUntil(
                () =>
                {
                    var stage = BotPlay.Pattern.nowInGameStagePlan?.inGameStageName;
                    if (stage != last)
                    {
                        last = stage;
                        var line = new StringBuilder().Append(play.Frames).Append(' ').Append(stage).Append(':');
                        foreach (var rb in BotPlay.Scene.FindAll<Rigidbody>())
                        {
                            var p = rb.Node.Position;
                            line.Append(FormattableString.Invariant($" {rb.Node.Name} {p.X:R},{p.Y:R},{p.Z:R}"));
                        }

                        seen.Add(line.ToString());
                    }

                    return stage == InGameStageName.ToppingRoll;
                },
                6000),
            $"stuck on {play.Bot.Screen} doing {play.Bot.Activity}");
        return seen;
    }
}
