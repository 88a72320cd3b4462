/*
 * Lets a seeded random player and the autoplay bot take turns on one running game, to check that
 * careless input neither corrupts the scene nor leaves the bot unable to finish. The loop names
 * the current screen with ScreenNow, gives the monkey the frames Share allows there, then makes it
 * let go and has the bot play until the name changes. AssertAllFinite walks the scene along the
 * way and once after the loop.
 */
using Praline.Engine.Core;
using Praline.Game.Flow;

namespace Praline.Game.Tests.EndToEnd;

[Trait(TestWeight.Name, TestWeight.Heavy)]
public sealed class MonkeyTests
{
    /// <summary>
    /// Counts the monkey's frames only, not the bot's; at 2000 a screen it pays for ten full turns.
    /// </summary>
    private const int MonkeyFrames = 20_000;
    private const int PlayThroughFrames = 6000;

    [Fact]
    public void Monkey_RandomInputAcrossAllScreens_BreaksNothingAndTheBotStillFinishes()
    {
        using var play = new BotPlay(seed: 31, storedIndex: 1);
        var monkey = new MonkeyInput(31);
        Assert.True(play.PlayUntilStartScreen(600), "the start screen never came up");

        // The monkey gets each screen for a while, then the bot plays on to the next screen, so every
        // screen gets its share. The topping screens, slow with hundreds of toppings, get less.
        var screens = new HashSet<string>();
        var played = 0;
        var screen = ScreenNow();
        var onThisScreen = 0;
        while (played < MonkeyFrames)
        {
            var now = ScreenNow();
            if (now != screen)
            {
                screen = now;
                // The count restarts on every change of name, even one the monkey caused, so a
                // screen met again gets a full share.
                onThisScreen = 0;
            }

            screens.Add(now);
            if (onThisScreen < Share(now))
            {
                play.Step(monkey);
                played++;
                onThisScreen++;
                if (played % 100 == 0)
                {
                    AssertAllFinite();
                }

                continue;
            }

            // Lift takes effect only at the next read, so this uncounted step delivers the
            // releases before the bot takes over.
            monkey.Lift();
            play.Step(monkey);
            Assert.True(play.PlayUntil(() => ScreenNow() != now, PlayThroughFrames), $"the bot got stuck on {now} after the monkey");
        }

        AssertAllFinite();
        Assert.Empty(play.Problems());
        // The required names come first; extra screens, such as a bare "InGame", are allowed.
        Assert.Superset(
            new HashSet<string>(Enum.GetValues<InGameStageName>().Where(s => s != InGameStageName.Initialized).Select(s => "InGame." + s)) { "Initiallize", "Clear" },
            screens);

        // The loop may end in the middle of a drag, so the monkey lets go here too.
        monkey.Lift();
        play.Step(monkey);
        Assert.True(play.PlayThrough(2 * PlayThroughFrames) > 0, $"the bot could not finish: stuck on {play.Bot.Screen} doing {play.Bot.Activity}");
    }

    private static int Share(string screen) => screen switch
    {
        "InGame.ToppingSprinkle" or "InGame.ToppingRoll" or "Clear" => 60,
        _ => 2000,
    };

    /// <summary>
    /// Gives the bare scene name while InGame has no stage yet; Share matches on these exact
    /// strings.
    /// </summary>
    private static string ScreenNow()
    {
        var progress = GameProgressManager.Instance!;
        var stage = BotPlay.Stages.nowPatternStage?.nowInGameStagePlan;
        return progress.SceneEquals(SceneName.InGame) && stage is not null ? "InGame." + stage.inGameStageName : progress.NowSceneName.ToString();
    }

    private static void AssertAllFinite()
    {
        foreach (var root in BotPlay.Scene.Roots)
        {
            AssertFinite(root);
        }

        // What the monkey flings off the counter goes at the kill height (less what one frame's fall
        // takes it past), never falling for ever.
        foreach (var body in BotPlay.Scene.FindAll<Engine.Physics.Rigidbody>())
        {
            Assert.True(body.Node.Position.Y > Praline.Content.Tuning.KillHeight - 5f, $"'{body.Node.Name}' fell to {body.Node.Position}");
        }
    }

    private static void AssertFinite(Node node)
    {
        var p = node.Position;
        var s = node.LocalScale;
        var r = node.Rotation;
        Assert.True(
            float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
            && float.IsFinite(s.X) && float.IsFinite(s.Y) && float.IsFinite(s.Z)
            && float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) && float.IsFinite(r.W),
            $"'{node.Name}' at {p}, scale {s}, rotation {r}");
        for (var i = 0; i < node.ChildCount; i++)
        {
            AssertFinite(node.GetChild(i));
        }
    }
}
