using Xunit.Abstractions;

namespace Praline.Game.Tests.EndToEnd;

[Trait(TestWeight.Name, TestWeight.Heavy)]
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int PlayThroughs = 10;
    private const int PlayThroughFrames = 6000;

    // Managed memory after a full collection, with the same pattern built, may wander by pools and
    // caches filling up; a play-through's props left behind (hundreds of nodes with their meshes,
    // bodies and hundreds of toppings) would be several times this.
    private const long MemoryToleranceBytes = 2L << 20;

    [Fact]
    public void Bot_TenPlayThroughsInARow_LeavesNothingBehind()
    {
        // Starting at 1 puts the costliest pattern (the first) in only three of the ten.
        using var play = new BotPlay(seed: 21, storedIndex: 1);
        Assert.True(play.PlayUntilStartScreen(600), "the start screen never came up");
        var builds = new Dictionary<int, (int Nodes, int Bodies, int Colliders)>();
        var memory = new Dictionary<int, List<long>>();
        for (var run = 0; run <= PlayThroughs; run++)
        {
            if (run > 0)
            {
                var frames = play.PlayThrough(PlayThroughFrames);
                Assert.True(frames > 0, $"play-through {run} stuck on {play.Bot.Screen} doing {play.Bot.Activity}");
            }

            Assert.Empty(play.Problems());

            // The test's own log would grow with every play-through; the game's does not.
            play.Host.Log.Clear();
            var plans = BotPlay.Stages.patternPlans;
            var pattern = Array.IndexOf(plans, BotPlay.Pattern.nowPatternPlan);
            var world = Engine.Physics.PhysicsWorld.Of(BotPlay.Scene);
            var now = (BotPlay.Scene.CountNodes(), world.BodyCount, world.ColliderCount);
            var bytes = GC.GetTotalMemory(forceFullCollection: true);
            output.WriteLine($"run {run}: pattern {pattern}, {now.Item1} nodes, {now.Item2} bodies, {now.Item3} colliders, {bytes / 1024} KiB");
            if (!memory.TryGetValue(pattern, out var list))
            {
                memory[pattern] = list = [];
            }

            list.Add(bytes);
            if (builds.TryGetValue(pattern, out var first))
            {
                Assert.Equal(first, now);
            }
            else
            {
                builds[pattern] = now;
            }
        }

        Assert.Equal(PlayThroughs + 1, play.StoredIndex);

        // Each pattern against its own second build: by then every pattern has been played once.
        foreach (var (pattern, bytes) in memory)
        {
            Assert.All(bytes.Skip(2), m => Assert.True(m - bytes[1] < MemoryToleranceBytes, $"pattern {pattern}: {(m - bytes[1]) / 1024} KiB more than at its second build"));
        }
    }
}
