/*
 * Assembles the playable scene in dependency order: the kitchen set, zones and HUD first, then the
 * pattern library, then the managers, which are given references to all of these. Build drives the
 * sequence; WireUi, ProgressBar and ScenePlans fill in single managers, and WireStages, in the
 * other half of this partial class, fills in the stage manager. No state is kept in the class, so
 * everything travels through locals and arguments. Progress is reported along the way, with most
 * of the range given to the library.
 */
using Praline.Content.Sprites;
using Praline.Content.Templates;
using Praline.Engine.Core;
using Praline.Engine.Rendering;
using Praline.Game.Collection;
using Praline.Game.Flow;
using Praline.Game.UI;

namespace Praline.Content.Scenes;

/// <summary>
/// "SampleScene", the game: the kitchen set, the managers of the flow with every plan and tuned
/// value, the HUD, and the templates of the stage patterns (each made when first played).
/// </summary>
public static partial class SampleSceneBuilder
{
    public const string Name = "SampleScene";

    /// <summary>Builds the game scene (into the scene being built; may run on a loader thread).</summary>
    public static void Build(Scene scene)
    {
        // One set of looks is shared by the kitchen and the pattern library.
        var looks = new Looks();
        Engine.Physics.PhysicsWorld.Of(scene).KillHeight = Tuning.KillHeight;
        KitchenSet.Lights();
        var camera = KitchenSet.Camera();
        KitchenSet.Set(looks);
        var rotatingLight = KitchenSet.RotatingLight();
        var confetti = KitchenSet.Confetti();
        var zones = Zones.Create();
        var hud = Hud.Create();
        scene.ReportProgress(0.1f);

        // Only the pattern the stored stage index starts on is made now; the others when first played.
        var stored = Engine.Storage.SettingsStore.Current?.GetInt(DataController.StageIndexKey, 0) ?? 0;
        // The library's own progress, 0 to 1, is mapped onto 0.1 to 0.9, so halfway through reads
        // 0.5; the rest is left for the managers. Without a settings store, or without a stored
        // index, the stage index is 0.
        var library = PatternLibrary.Create(looks, PatternLibrary.IndexFor(stored), p => scene.ReportProgress(0.1f + (0.8f * p)));

        // The managers come after the library because several take templates from it: the splash,
        // the messages and the patterns.
        var managers = new Node("Managers");
        Child(managers, "DataController").AddComponent<DataController>();
        Child(managers, "ResolutionManager").AddComponent<ResolutionManager>();
        Child(managers, "ObjCaptureManager").AddComponent<ObjCaptureManager>();
        Child(managers, "Layers").AddComponent<Layers>();
        var particles = Child(managers, "ParticleManager").AddComponent<ParticleManager>();
        particles.particlePlans =
        [
            new ParticleManager.ParticlePlan { particleTypeName = ParticleManager.ParticleTypeName.ChocolateSplash, particleTemplate = library.Splash },
        ];

        var ui = Child(managers, "UIManager").AddComponent<UIManager>();
        WireUi(ui, hud, library.Messages, rotatingLight);

        var stages = Child(managers, "StageManager").AddComponent<StageManager>();
        // Created without a parent, so it stands beside the Managers node rather than under it.
        stages.stageEnvParent = new Node("StageEnv");
        WireStages(stages, zones, hud, library);

        var collection = Child(managers, "TreatCollection").AddComponent<TreatCollection>();
        // This camera arrives disabled and draws to its own texture, so it does not compete with
        // the main camera passed to GameProgressManager below.
        collection.photoCamera = KitchenSet.PhotoCamera();
        var view = Child(managers, "CollectionView").AddComponent<CollectionView>();
        CollectionScreen.Create(view, hud.Canvas, hud.StartScreen);

        var progress = Child(managers, "GameProgressManager").AddComponent<GameProgressManager>();
        progress.scenePlans = ScenePlans(zones, hud, confetti.Node);
        progress.mainCamera = camera;
        // The confetti is handed over twice: here as the particle system, and in ScenePlans as a
        // node among the clear scene's objects. KitchenSet creates that node inactive.
        progress.clearParticle = confetti;
        progress.clearTapPrompt = hud.TapPrompt;
        scene.ReportProgress(1f);
    }

    private static Node Child(Node parent, string name) => Templates.Build.Empty(parent, name);

    /// <summary>
    /// Joins the UI manager to the HUD, the message templates and the light, then builds the small
    /// studio where guide pictures are taken.
    /// </summary>
    private static void WireUi(UIManager ui, Hud hud, MessageSet messages, Node rotatingLight)
    {
        ui.blackPanel = hud.BlackPanel;
        ui.mainCanvas = hud.Canvas.GetComponent<Engine.UI.Canvas>();
        ui.complimentMentTr = hud.ComplimentSpot;
        ui.clearMentTr = hud.ClearMentSpot;
        ui.complimentMentAnimTemplate = messages.Compliment;
        ui.clearMentAnimTemplate = messages.ClearMessage;
        ui.rotatingLight = rotatingLight;
        ui.objCaptured_RawImg = hud.GuideImage;
        ui.progressBarInfo = ProgressBar(hud, messages.StepMark);

        // The studio sits 60 below the origin, well away from the counter, whose top is at height
        // 0. Its camera and the holder for the captured object are children, so moving the studio
        // moves all of it.
        var studio = new Node("CaptureStudio");
        studio.Position = new System.Numerics.Vector3(0f, -60f, 0f);
        var capture = Templates.Build.Empty(studio, "CaptureCamera", new System.Numerics.Vector3(0f, 1.5f, -6f), new System.Numerics.Vector3(12f, 0f, 0f));
        var cam = capture.AddComponent<Camera>();
        // A square texture, so the guide picture is taken off screen. Its size comes from
        // GuidePicture and has to be changed there.
        cam.targetTexture = new RenderTexture(GuidePicture.Size, GuidePicture.Size);
        cam.backgroundColor = Palette.UiCream;
        ui.captureStudio = studio;
        ui.captureCamera = cam;
        ui.captureObjTr = Templates.Build.Empty(studio, "CaptureObj");

        // These are the same buttons whose nodes the two topping stage plans name as their next
        // button, so each handler must match its stage.
        hud.SprinkleNext.onClick.AddListener(ui.OnClickedBtn_ToppingSprinkleNext);
        hud.RollNext.onClick.AddListener(ui.OnClickedBtn_ToppingRollNext);
    }

    // The bar's marks: the step being played large and coral, finished ones mint with a tick, the
    // ones to come small and beige; hidden, they shrink to nothing.
    private static ProgressBarInfo ProgressBar(Hud hud, ProgressBarStepMark template)
    {
        // The component lives on the in-game screen's node, which is also the scene object of the
        // InGame plan.
        var bar = hud.InGameScreen.AddComponent<ProgressBarInfo>();
        bar.progressBarStepMarkTemplate = template;
        bar.progressbarRect = hud.ProgressBar;
        bar.progressBarStepMarksTr = hud.ProgressMarks;
        // One plan per status. Only ClearedAlready sets clearedSprite, and None hides a mark both
        // ways, with alpha 0 and scale 0.
        bar.stepMarkPlans =
        [
            new StepMarkPlan { stepmarkStatusName = StepmarkStatusName.ClearedAlready, backgroundColor = Palette.UiMint, iconScaleFactor = 0.8f, clearedSprite = Art.Sprite("Icon_Check", () => UiArt.Check()) },
            new StepMarkPlan { stepmarkStatusName = StepmarkStatusName.NowDoing, backgroundColor = Palette.UiCoral, iconScaleFactor = 1f },
            new StepMarkPlan { stepmarkStatusName = StepmarkStatusName.NotClearedYet, backgroundColor = Palette.UiGrey, iconScaleFactor = 0.85f },
            new StepMarkPlan { stepmarkStatusName = StepmarkStatusName.None, backgroundColor = Palette.UiGrey.WithAlpha(0f), iconScaleFactor = 0f },
        ];
        return bar;
    }

    /// <summary>
    /// One plan each for start, play and clear, pairing a camera target with the HUD screen that
    /// belongs to it. Start and clear get an offset made from a zone and a shot, while play uses
    /// the shared InGameAnchor, since each stage plan brings a camera offset of its own. Play also
    /// keeps the start zone as its proper zone.
    /// </summary>
    private static GameProgressManager.ScenePlan[] ScenePlans(Zones zones, Hud hud, Node confetti) =>
    [
        new GameProgressManager.ScenePlan
        {
            sceneName = SceneName.Initiallize,
            cameraTr = zones.Offset("Start", zones.Start, Shots.Start),
            cameraPosSpeed = Tuning.CameraFollowSpeed,
            cameraRotSpeed = Tuning.CameraFollowSpeed,
            sceneObjects = [hud.StartScreen],
            properZoneTr = zones.Start,
        },
        new GameProgressManager.ScenePlan
        {
            sceneName = SceneName.InGame,
            cameraTr = zones.InGameAnchor,
            cameraPosSpeed = Tuning.CameraFollowSpeed,
            cameraRotSpeed = Tuning.CameraFollowSpeed,
            sceneObjects = [hud.InGameScreen],
            properZoneTr = zones.Start,
        },
        new GameProgressManager.ScenePlan
        {
            sceneName = SceneName.Clear,
            cameraTr = zones.Offset("Clear", zones.Clear, Shots.Clear),
            cameraPosSpeed = Tuning.CameraFollowSpeed,
            cameraRotSpeed = Tuning.CameraFollowSpeed,
            sceneObjects = [hud.ClearScreen, confetti],
            properZoneTr = zones.Clear,
        },
    ];
}
