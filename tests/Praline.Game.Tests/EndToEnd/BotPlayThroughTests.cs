using System.Numerics;
using Praline.Engine.Audio;
using Praline.Game.Flow;
using Praline.Game.Props;
using Praline.Game.Sound;

namespace Praline.Game.Tests.EndToEnd;

/// <summary>The autoplay bot plays every pattern through the whole game, and plays on other screen sizes.</summary>
[Trait(TestWeight.Name, TestWeight.Heavy)]
public sealed class BotPlayThroughTests
{
    // A play-through takes the bot about 50 game seconds; twice that means it is stuck.
    private const int PlayThroughFrames = 6000;

    private static readonly string[] StageEntries =
        [.. Enum.GetValues<InGameStageName>().Select(s => s + StageManager.StageEnteredText)];

    private static readonly string[] SceneEntries =
        [.. new[] { SceneName.Initiallize, SceneName.InGame, SceneName.Clear, SceneName.Initiallize }.Select(s => s + GameProgressManager.SceneEnteredText)];

    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 12)]
    [InlineData(2, 13)]
    [InlineData(3, 14)]
    [InlineData(4, 15)]
    [InlineData(5, 16)]
    public void Bot_PlaysEachPattern_FromStartToTheNextStart(int storedIndex, int seed)
    {
        // The whole play-through's mix goes to a file, which must pass the sound check.
        var mixFile = Path.Combine(Path.GetTempPath(), $"praline-play-{Environment.ProcessId}-{storedIndex}.wav");
        using var mix = AudioFileOutput.Create(mixFile, SoundBank.SampleRate, WavSampleFormat.Pcm16);
        using var play = new BotPlay(seed, storedIndex, sound: mix);
        Assert.True(play.PlayUntilStartScreen(600), "the start screen never came up");
        var pattern = BotPlay.Pattern;
        var plans = BotPlay.Stages.patternPlans;
        Assert.Same(plans[storedIndex % plans.Length], pattern.nowPatternPlan);

        var scale = pattern.bowlInfo!.scalerInfo!;
        var scaleFullAtEnd = false;
        var landed = 0;
        var landedInBowl = 0;
        var frames = play.PlayUntil(
            () =>
            {
                // The scale is read as the pouring stage hands over, before the pieces melt away.
                if (!scaleFullAtEnd && pattern.nowInGameStagePlan?.inGameStageName == InGameStageName.Melting)
                {
                    var bowl = pattern.bowlInfo;
                    scaleFullAtEnd = scale.nowCount >= scale.answerCount;
                    landed = bowl.insideSolidObjects.Count;
                    landedInBowl = bowl.insideSolidObjects.Count(p =>
                        ReferenceEquals(p.Node.Parent, bowl.insideSolidObjectsParent)
                        && Vector2.Distance(new Vector2(p.Node.Position.X, p.Node.Position.Z), new Vector2(bowl.bowlContent!.Position.X, bowl.bowlContent.Position.Z)) < 2f);
                }

                return pattern.nowInGameStagePlan?.inGameStageName == InGameStageName.ToppingRoll
                    && GameProgressManager.Instance!.SceneEquals(SceneName.Clear);
            },
            PlayThroughFrames);
        Assert.True(frames, $"stuck on {play.Bot.Screen} doing {play.Bot.Activity}");
        var treat = pattern.dippingObjectInfo!;
        var attached = treat.Node.GetComponentsInChildren<ToppingInfo>(includeInactive: false).Count(t => t.IsAttached);

        var rest = play.PlayThrough(PlayThroughFrames);
        Assert.True(rest > 0, $"stuck on {play.Bot.Screen} doing {play.Bot.Activity}");
        Assert.True(play.Frames < PlayThroughFrames, $"{play.Frames} frames");

        var info = play.Host.Log.Messages(Engine.Diagnostics.LogLevel.Info);
        Assert.Equal(StageEntries, info.Where(m => m.EndsWith(StageManager.StageEnteredText, StringComparison.Ordinal)));
        Assert.Equal(SceneEntries, info.Where(m => m.EndsWith(GameProgressManager.SceneEnteredText, StringComparison.Ordinal)));
        Assert.Empty(play.Problems());
        Assert.Equal(storedIndex + 1, play.StoredIndex);
        Assert.True(scaleFullAtEnd, $"scale {scale.nowCount}/{scale.answerCount}");
        // A piece counts when it touches the bowl: one that clips the rim may bounce out again.
        Assert.InRange(landedInBowl, landed - 1, landed);
        // Far from all the treat's points get one, but a treat the shaker missed would have only a few.
        Assert.True(attached * 10 >= treat.toppingPointsSpawnCount, $"{attached} toppings on the treat, {treat.toppingPointsSpawnCount} points, {pattern.toppingPlate!.nowToppingInfos.Count} emitted");
        Assert.Same(plans[(storedIndex + 1) % plans.Length], BotPlay.Pattern.nowPatternPlan);

        // The treat is in the collection, once, under its pattern; on this start screen the bot looks
        // through the collection (the grid, the treat large) and comes back without starting a play.
        var kept = Assert.Single(Game.Collection.TreatCollection.Instance!.Store!.Entries);
        Assert.Equal(plans[storedIndex % plans.Length].patternName, kept.Pattern);
        var view = BotPlay.Scene.FindFirst<Game.Collection.CollectionView>()!;
        var (opened, enlarged) = (false, false);
        Assert.True(play.PlayUntil(() =>
        {
            opened |= view.IsOpen;
            enlarged |= view.Enlarged?.Id == kept.Id;
            return !play.Bot.WantsToSeeCollection;
        }, 30 * 60), $"the bot never finished with the collection, doing {play.Bot.Activity}");
        Assert.True(opened && enlarged, $"opened {opened}, enlarged {enlarged}");
        Assert.True(GameProgressManager.Instance!.SceneEquals(SceneName.Initiallize));

        mix.Close();
        var heard = WavFile.Read(mixFile);
        File.Delete(mixFile);
        var check = SoundCheck.Run(heard, SoundLevels.Bands);
        Assert.True(check.Passed, check.ToString());
        Assert.InRange(heard.Seconds, play.Frames * BotPlay.FrameTime, (play.Frames * BotPlay.FrameTime) + 0.2);
    }

    // Drags are measured in pixels whatever the screen: on a small one a tear takes several strokes,
    // on a large one the props stand further apart.
    [Theory]
    [InlineData(300, 480)]
    [InlineData(1080, 1920)]
    [InlineData(800, 600)]
    public void Bot_OtherScreenSizes_StillPlaysThrough(int width, int height)
    {
        using var play = new BotPlay(seed: 41, storedIndex: 1, width, height);
        Assert.True(play.PlayUntilStartScreen(600), "the start screen never came up");
        Assert.True(play.PlayThrough(PlayThroughFrames) > 0, $"stuck on {play.Bot.Screen} doing {play.Bot.Activity}");
        Assert.Empty(play.Problems());
        Assert.Equal(2, play.StoredIndex);
    }
}
