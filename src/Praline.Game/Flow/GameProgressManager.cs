using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Particles;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;
using Praline.Engine.Timing;
using Praline.Game.Collection;
using Praline.Game.Common;

namespace Praline.Game.Flow;

/// <summary>
/// The top-level state machine of the game scene: the start, in-game and clear scenes, the objects
/// each shows, the fades between them and the camera that follows the current zone.
/// </summary>
/// <remarks>
/// The scene plans, the nodes they name and the camera belong to the scene content; this component
/// only refers to them. Every switch starts one routine on this component; routines of earlier
/// switches are never stopped and finish their own remaining steps.
/// </remarks>
public sealed partial class GameProgressManager : Behaviour
{
    /// <summary>The frame rate the game asks the engine for.</summary>
    public const int TargetFrameRate = 300;

    /// <summary>The text that follows the scene's name in the scene-entry line.</summary>
    public const string SceneEnteredText = "에 들어왔습니다.";


    private UIManager? uiManager;
    private StageManager? stageManager;

    /// <summary>One plan per scene, designer data.</summary>
    public ScenePlan[] scenePlans = [];

    /// <summary>The plan that was current before the last switch.</summary>
    public ScenePlan? previousScenePlan;

    /// <summary>The current scene's plan; null until the first switch.</summary>
    public ScenePlan? nowScenePlan;

    /// <summary>The scene's main camera, taken when the component is created.</summary>
    public Camera? mainCamera;

    private readonly List<Node> allSceneObjects = [];

    /// <summary>The main camera's world position when the component was created.</summary>
    public Vector3 cameraInitialPos;

    private float initialFov;

    // The collection screen, found once: presses it takes do not start a play-through.
    private CollectionView? collectionView;
    private bool lookedForCollection;

    // The horizontal extent the camera shows on every screen shape, in degrees.
    [Serialized]
    private float horizontalFOV = 27f;

    // Width over height of the play area the content is framed for (720 × 1280): wider screens show
    // it whole, centred, with the set filling the sides.
    [Serialized]
    private float playAreaAspect = 720f / 1280f;

    // The screen size the view was last fitted to.
    private int fittedWidth;
    private int fittedHeight;

    /// <summary>Designer data that no behaviour reads.</summary>
    public ParticleSystem? clearParticle;

    /// <summary>
    /// The clear scene's invitation to tap on (optional): switched on (its animation fades it in)
    /// when a tap starts to count, off when the tap is taken. Kept out of the scene plans' objects.
    /// </summary>
    public Node? clearTapPrompt;

    /// <summary>The single game progress manager of the scene.</summary>
    public static GameProgressManager? Instance => SingleInstance.Get<GameProgressManager>();

    /// <summary>The current scene; <see cref="SceneName.Initiallize"/> before the first switch.</summary>
    public SceneName NowSceneName => nowScenePlan?.sceneName ?? SceneName.Initiallize;

    /// <summary>The vertical field of view computed when the component was created, in degrees.</summary>
    internal float InitialFov => initialFov;

    /// <summary>Every object named by any scene plan, once each, in first-seen order.</summary>
    internal IReadOnlyList<Node> AllSceneObjects => allSceneObjects;

    /// <summary>
    /// The vertical field of view in degrees that shows <paramref name="hFOVInDeg"/> degrees across a
    /// screen of width-to-height ratio <paramref name="aspectRatio"/>.
    /// </summary>
    public static float CalcVertivalFOV(float hFOVInDeg, float aspectRatio) =>
        2f * MathF.Atan(MathF.Tan(hFOVInDeg * 0.017453292f * 0.5f) / aspectRatio) * 57.29578f;

    /// <summary>
    /// The vertical field of view in degrees that shows the portrait play area whole on a screen of
    /// width-to-height ratio <paramref name="aspectRatio"/>: <paramref name="hFOVInDeg"/> across on
    /// screens as narrow as <paramref name="playAreaAspect"/> or narrower (so nothing is cut at the
    /// sides), and the play area's own height on wider ones (so nothing is cut at the top and bottom;
    /// the set fills the sides).
    /// </summary>
    public static float FitVerticalFov(float hFOVInDeg, float aspectRatio, float playAreaAspect) =>
        CalcVertivalFOV(hFOVInDeg, Math.Min(aspectRatio, playAreaAspect));

    /// <summary>The first plan of <see cref="scenePlans"/> for that scene, or null.</summary>
    public ScenePlan? GetScenePlan(SceneName _sceneName)
    {
        foreach (var plan in scenePlans)
        {
            if (plan is not null && plan.sceneName == _sceneName)
            {
                return plan;
            }
        }

        return null;
    }

    /// <summary>True when the current scene is <paramref name="_sceneName"/>.</summary>
    public bool SceneEquals(SceneName _sceneName) => nowScenePlan is not null && nowScenePlan.sceneName == _sceneName;

    /// <summary>Switches to the plan of <paramref name="targetSceneName"/>; without one, stays and logs an error.</summary>
    public void MakeScene(SceneName targetSceneName)
    {
        var plan = GetScenePlan(targetSceneName);
        if (plan is null)
        {
            Log.Error($"There is no scene plan for {targetSceneName}: the game stays in {(nowScenePlan is null ? "no scene" : nowScenePlan.sceneName.ToString())}.");
            return;
        }

        MakeScene(plan);
    }

    /// <summary>
    /// Switches to <paramref name="targetScenePlan"/> and starts its routine; the current plan does
    /// nothing, and a missing plan leaves the current scene in place.
    /// </summary>
    public void MakeScene(ScenePlan? targetScenePlan)
    {
        if (ReferenceEquals(targetScenePlan, nowScenePlan))
        {
            return;
        }

        if (targetScenePlan is null)
        {
            Log.Error("MakeScene was given no scene plan: the game stays in its current scene.");
            return;
        }

        // The screen is changing anyway; a full collection here keeps pauses out of play.
        Application.CollectGarbage();
        previousScenePlan = nowScenePlan;
        nowScenePlan = targetScenePlan;
        StartRoutine(MakeSceneRoutine(targetScenePlan));
    }

    /// <summary>Shows exactly the objects of <paramref name="targetScenePlan"/> and, outside the in-game scene, those of the initial stage.</summary>
    public void SetUIOnly(ScenePlan targetScenePlan)
    {
        ArgumentNullException.ThrowIfNull(targetScenePlan);
        foreach (var obj in allSceneObjects)
        {
            StaticMethod.CustomSetActive(obj, StaticMethod.IsContain(targetScenePlan.sceneObjects, obj));
        }

        if (targetScenePlan.sceneName != SceneName.InGame && stageManager is not null)
        {
            stageManager.SetUIOnly(stageManager.GetInGameStagePlan(InGameStageName.Initialized));
        }

        uiManager?.RefreshSceneDataUI(targetScenePlan.sceneName);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        Application.TargetFrameRate = TargetFrameRate;

        // The game's collision callbacks read the collision during the call and never keep it.
        Physics.reuseCollisionCallbacks = true;
        mainCamera = FindMainCamera();
        uiManager = UIManager.Instance;
        stageManager = StageManager.Instance;
        if (mainCamera.Alive())
        {
            cameraInitialPos = mainCamera.Node.Position;
        }

        foreach (var plan in scenePlans)
        {
            if (plan?.sceneObjects is null)
            {
                continue;
            }

            foreach (var obj in plan.sceneObjects)
            {
                if (!allSceneObjects.Contains(obj))
                {
                    allSceneObjects.Add(obj);
                }
            }
        }

        FitView();
        initialFov = mainCamera.Alive() ? mainCamera.fieldOfView : 0f;
    }

    // Worked out at start-up and again whenever the screen changes size (a window resized).
    private void FitView()
    {
        fittedWidth = Screen.Width;
        fittedHeight = Screen.Height;
        if (mainCamera.Alive())
        {
            mainCamera.fieldOfView = FitVerticalFov(horizontalFOV, mainCamera.aspect, playAreaAspect);
        }
    }

    /// <inheritdoc />
    protected override void Start() => MakeScene(SceneName.Initiallize);

    // While a scene wakes, cameras created after this component are not enabled yet; look for the one
    // that will be the main camera (it draws to the screen, lowest depth first) among all of them.
    private Camera? FindMainCamera()
    {
        var main = Camera.Main;
        if (main is not null)
        {
            return main;
        }

        foreach (var c in Node.Scene.FindAll<Camera>(includeInactive: false))
        {
            if (c.targetTexture is null && c.Enabled && (main is null || c.depth < main.depth))
            {
                main = c;
            }
        }

        if (main is null)
        {
            Log.Error("GameProgressManager found no main camera: the view is not fitted and the camera does not follow.");
        }

        return main;
    }
}
