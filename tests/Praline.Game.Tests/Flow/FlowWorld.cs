using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;
using Praline.Engine.UI;
using Praline.Game.Flow;
using Praline.Game.UI;
using EngineNode = Praline.Engine.Core.Node;

namespace Praline.Game.Tests.Flow;

/// <summary>
/// A small game scene for the flow: the five managers, a camera, a black panel, one object per top-level
/// scene, and the stage plans the test asks for. Built detached and then activated, as a loaded scene is,
/// so every manager finds the others when it is created.
/// </summary>
internal sealed class FlowWorld
{
    public required GameProgressManager Progress { get; init; }

    public required StageManager Stages { get; init; }

    public required UIManager Ui { get; init; }

    public required DataController Data { get; init; }

    public required Camera Camera { get; init; }

    public required Image BlackPanel { get; init; }

    public required EngineNode StartObject { get; init; }

    public required EngineNode InGameObject { get; init; }

    public required EngineNode ClearObject { get; init; }

    /// <summary>Named by both the start and the clear scene plans.</summary>
    public required EngineNode SharedObject { get; init; }

    public required EngineNode Zone { get; init; }

    public GameProgressManager.ScenePlan Plan(SceneName name) => Progress.GetScenePlan(name)!;

    public InGameStagePlan StagePlan(InGameStageName name) => Stages.GetInGameStagePlan(name)!;

    /// <summary>The stage plans, in the order they run; each with a hint image and, for the topping stages, a next button.</summary>
    public static InGameStagePlan[] StagePlans(params InGameStageName[] names) => [.. names.Select(StagePlanFor)];

    public static InGameStagePlan StagePlanFor(InGameStageName name)
    {
        var plan = new InGameStagePlan
        {
            inGameStageName = name,
            tutorialImg = new EngineNode(name + "Hint"),
            properZoneTr = new EngineNode(name + "Zone"),
            cameraOffsetTr = new EngineNode(name + "Offset"),
        };
        plan.sceneObjects = [plan.tutorialImg];
        if (name is InGameStageName.ToppingSprinkle or InGameStageName.ToppingRoll)
        {
            plan.inGameStageNextBtn = new EngineNode(name + "Next");
            plan.inGameStageNextBtn.AddComponent<SimpleAnim>();
        }

        return plan;
    }

    /// <summary>Builds and activates the scene; <paramref name="configure"/> runs while it is still detached.</summary>
    public static FlowWorld Build(Action<StageManager>? configure = null)
    {
        var scene = new Scene("SampleScene");
        FlowWorld world;
        using (Scene.BuildInto(scene))
        {
            var camera = new EngineNode("Main Camera").AddComponent<Camera>();
            camera.Node.Position = new Vector3(0f, 5f, -10f);

            var canvas = new EngineNode("Canvas").AddComponent<Canvas>();
            var panelNode = new EngineNode("BlackPanel");
            panelNode.SetParent(canvas.Node, worldPositionStays: false);
            var panel = panelNode.AddComponent<Image>();
            panel.color = new Color(0f, 0f, 0f, 0f);
            panel.raycastTarget = false;

            var ui = new EngineNode("UIManager").AddComponent<UIManager>();
            ui.blackPanel = panel;

            var stages = new EngineNode("StageManager").AddComponent<StageManager>();
            stages.stageEnvParent = new EngineNode("StageEnv");
            stages.inGameStagePlans = StagePlans(InGameStageName.Initialized);

            configure?.Invoke(stages);

            var zone = new EngineNode("Zone");
            var start = new EngineNode("StartObject");
            var inGame = new EngineNode("InGameObject");
            var clear = new EngineNode("ClearObject");
            var shared = new EngineNode("SharedObject");
            var progress = new EngineNode("GameProgressManager").AddComponent<GameProgressManager>();
            progress.scenePlans =
            [
                ScenePlanFor(SceneName.Initiallize, zone, start, shared),
                ScenePlanFor(SceneName.InGame, zone, inGame),
                ScenePlanFor(SceneName.Clear, zone, clear, shared),
            ];

            var data = new EngineNode("DataController").AddComponent<DataController>();
            world = new FlowWorld
            {
                Progress = progress,
                Stages = stages,
                Ui = ui,
                Data = data,
                Camera = camera,
                BlackPanel = panel,
                StartObject = start,
                InGameObject = inGame,
                ClearObject = clear,
                SharedObject = shared,
                Zone = zone,
            };
        }

        SceneManager.Activate(scene);
        return world;
    }

    private static GameProgressManager.ScenePlan ScenePlanFor(SceneName name, EngineNode zone, params EngineNode[] shown) => new()
    {
        sceneName = name,
        properZoneTr = zone,
        cameraTr = new EngineNode(name + "Camera"),
        sceneObjects = shown,
    };
}
