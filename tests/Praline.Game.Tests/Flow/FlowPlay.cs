using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Loop;
using Praline.Engine.Timing;
using Praline.Game.Flow;
using EngineNode = Praline.Engine.Core.Node;

namespace Praline.Game.Tests.Flow;

/// <summary>Drives a <see cref="FlowWorld"/> through its scenes the way a player does.</summary>
internal static class FlowPlay
{
    /// <summary>At a quarter second a frame, the start scene's two fades are over in frame 13.</summary>
    public const int StartSceneReadyFrame = 13;

    public static string Entered(InGameStageName stage) => stage + "에 돌입했습니다.";

    public static bool Logged(HeadlessHost host, string line) => host.Log.Messages(LogLevel.Info).Contains(line);

    /// <summary>
    /// Gives the UI manager a compliment to spawn, plays the start scene, presses, and runs until
    /// <paramref name="stage"/> has begun; returns that frame. Needs a frame time of a quarter second.
    /// </summary>
    public static int UntilStage(HeadlessHost host, FlowWorld world, InGameStageName stage)
    {
        var templates = new Scene("templates");
        using (Scene.BuildInto(templates))
        {
            world.Ui.complimentMentAnimTemplate = new EngineNode("Compliment");
        }

        world.Ui.complimentMentTr = new EngineNode("Compliments");
        host.Step(StartSceneReadyFrame);
        host.Input.Tap(new Vector2(360f, 640f), 1);
        Assert.True(host.StepUntil(() => Logged(host, Entered(stage)), 60));
        return Time.frameCount;
    }
}
