using Praline.Content.Templates;
using Praline.Engine.Core;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;
using Praline.Engine.UI;
using Praline.Game.Props;

namespace Praline.Game.Tests.EndToEnd;

/// <summary>
/// A pattern played again after the others, in the same run, gives its frames what it gave them the
/// first time: an earlier play-through leaves nothing behind that a frame walks (nodes, behaviours,
/// renderers, cameras, lights, bodies, UI graphics), so later play-throughs cost what the first did.
/// </summary>
[Trait(TestWeight.Name, TestWeight.Heavy)]
public sealed class PlayAgainTests
{
    private const int PlayThroughFrames = 6000;

    private readonly record struct Walked(
        int Nodes, int ActiveNodes, int Behaviours, int Renderers, int Cameras, int Lights, int Bodies, int Colliders, int UiGraphics);

    // The spots toppings stick to are scattered anew each time a treat is made (by the game's
    // random numbers, which the earlier play-through has moved on), so they are left out.
    private static bool OnToppingPoint(Node? node)
    {
        for (; node is not null; node = node.Parent)
        {
            if (node.GetComponent<ToppingPoint>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    private static Walked Census()
    {
        var scene = BotPlay.Scene;
        int nodes = 0, active = 0, behaviours = 0, pointColliders = 0;
        foreach (var root in scene.Roots)
        {
            Count(root);
        }

        // What the frame walks is the worlds' lists: a renderer, camera, light, body or collider
        // left in one without a live node in the scene counts too.
        var render = RenderWorld.Of(scene);
        var physics = PhysicsWorld.Of(scene);
        return new Walked(
            nodes,
            active,
            behaviours,
            render.Renderers.Count(r => !OnToppingPoint(r.Node)),
            render.Cameras.Count(c => c.IsActiveAndEnabled),
            render.Lights.Count,
            physics.BodyCount,
            physics.ColliderCount - pointColliders,
            UiEventSystem.Of(scene)?.DrawOrder.Count ?? 0);

        void Count(Node node)
        {
            if (node.GetComponent<ToppingPoint>() is not null)
            {
                pointColliders += node.GetComponentsInChildren<Collider>(includeInactive: false).Count(c => c.IsActiveAndEnabled);
                return;
            }

            nodes++;
            if (node.ActiveInHierarchy)
            {
                active++;
                behaviours += node.Components.Count(c => c is Behaviour b && b.IsActiveAndEnabled);
            }

            foreach (var child in node.Children)
            {
                Count(child);
            }
        }
    }

    // What the frame walks on the first frame the bot sees the tearing stage: the pattern is built,
    // the pack waits, nothing the bot's unsteadiness decides has happened yet.
    private static Walked AtTearing(BotPlay play)
    {
        Assert.True(play.PlayUntil(() => play.Bot.Screen == "InGame.Tearing", PlayThroughFrames), $"stuck on {play.Bot.Screen} doing {play.Bot.Activity}");
        return Census();
    }

    [Fact]
    public void FirstPattern_PlayedAgainAfterTheLast_WalksWhatItWalkedTheFirstTime()
    {
        Walked first;
        using (var fresh = new BotPlay(seed: 5, storedIndex: 0))
        {
            first = AtTearing(fresh);
        }

        // The last pattern, with every stage and the clear scene, then the collection it filled on
        // the next start screen, then the first pattern again.
        using var play = new BotPlay(seed: 5, storedIndex: PatternLook.All.Length - 1);
        Assert.True(play.PlayUntilStartScreen(600), "the start screen never came up");
        Assert.True(play.PlayThrough(PlayThroughFrames) > 0, $"stuck on {play.Bot.Screen} doing {play.Bot.Activity}");
        Assert.Same(BotPlay.Stages.patternPlans[0], BotPlay.Pattern.nowPatternPlan);

        Assert.Equal(first, AtTearing(play));
    }
}
