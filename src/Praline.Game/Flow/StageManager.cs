using System.Collections;
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Curves;
using Praline.Engine.Diagnostics;
using Praline.Engine.Timing;
using Praline.Game.Common;

namespace Praline.Game.Flow;

/// <summary>
/// Owns the in-game part of a play-through: builds the stage pattern for the stored index and runs
/// the in-game stages one after the other. Also holds the designer settings the props share.
/// </summary>
/// <remarks>
/// Owns the current <see cref="PatternStage"/> through <see cref="stageEnvParent"/>: everything under
/// that node goes when the next pattern is built.
/// </remarks>
public sealed partial class StageManager : Behaviour
{
    private readonly List<Node> allSceneObjects = [];

    /// <summary>Container of the pattern stage and of what is spawned during play.</summary>
    public Node? stageEnvParent;

    /// <summary>Read by the bowl.</summary>
    public Curve animCurv_moveBowlContent = new();

    /// <summary>Read by the dipping object.</summary>
    public Curve animCurv_moveDippingObject = new();

    /// <summary>Read by the dipping object.</summary>
    public Curve animCurv_dropDippingObject = new();

    /// <summary>Layer mask of the dipping object (one layer).</summary>
    public LayerMask dippingObjectLayerMask;

    /// <summary>Layer mask of the stir stick (one layer).</summary>
    public LayerMask stirStickLayerMask;

    /// <summary>Layer mask of the bowl (one layer).</summary>
    public LayerMask bowlLayerMask;

    /// <summary>Layer mask of the topping shakers (one layer); the sprinkle input casts against it.</summary>
    public LayerMask toppingBottleMask;

    /// <summary>Layer mask of the bottom layer (one layer).</summary>
    public LayerMask bottomLayerMask;

    /// <summary>Read by the bowl.</summary>
    public Vector2 waterSizeMinMax;

    /// <summary>Read by the bowl.</summary>
    public Vector2 waterSurfaceHeightRange;

    /// <summary>Held seconds between two poured pieces.</summary>
    public float puttingInDelay;

    /// <summary>The stage patterns, chosen by the stored stage index.</summary>
    public PatternPlan[] patternPlans = [];

    /// <summary>The pattern stage of the current play-through; null until the first <see cref="ConsistStage"/>.</summary>
    public PatternStage? nowPatternStage;

    /// <summary>The stages in the order they run; holds the <see cref="InGameStageName.Initialized"/> plan too.</summary>
    public InGameStagePlan[] inGameStagePlans = [];

    /// <summary>The single stage manager of the scene.</summary>
    public static StageManager? Instance => SingleInstance.Get<StageManager>();

    /// <summary>Every object named by any stage plan, once each, in first-seen order.</summary>
    internal IReadOnlyList<Node> AllSceneObjects => allSceneObjects;

    /// <summary>The first plan of <see cref="inGameStagePlans"/> for that stage, or null.</summary>
    public InGameStagePlan? GetInGameStagePlan(InGameStageName inGameStageName)
    {
        foreach (var plan in inGameStagePlans)
        {
            if (plan is not null && plan.inGameStageName == inGameStageName)
            {
                return plan;
            }
        }

        return null;
    }

    /// <summary>Shows exactly the objects of <paramref name="targetScenePlan"/> among those of all stage plans; null hides them all.</summary>
    public void SetUIOnly(InGameStagePlan? targetScenePlan)
    {
        var shown = targetScenePlan?.sceneObjects ?? [];
        foreach (var obj in allSceneObjects)
        {
            StaticMethod.CustomSetActive(obj, StaticMethod.IsContain(shown, obj));
        }
    }

    /// <summary>
    /// Removes the previous pattern and what play left under <see cref="stageEnvParent"/>, and builds the
    /// pattern of the stored stage index.
    /// </summary>
    public void ConsistStage()
    {
        if (nowPatternStage.Alive())
        {
            Destroy(nowPatternStage.Node);
        }

        if (stageEnvParent.Alive())
        {
            StaticMethod.DestroyAllChildren(stageEnvParent);
        }

        nowPatternStage = null;
        if (GetInGameStagePlan(InGameStageName.Initialized) is null)
        {
            Log.Error("StageManager has no Initialized stage plan: the props of the new pattern are not initialised.");
        }

        if (patternPlans.Length == 0)
        {
            Log.Error("StageManager has no pattern plans: no stage pattern is built, the stages run without props.");
            InitializeScreenForPattern(null);
            return;
        }

        var data = DataController.Instance;
        var stored = data?.StageIndex_Local ?? 0;
        var index = PatternIndex(stored, patternPlans.Length);

        // A hand-edited index the game cannot count on from (negative, or one whose stage number
        // and next index would overflow) is replaced by the pattern it plays, so the start screen
        // shows and the store keeps what is played.
        if (data is not null && (stored < 0 || stored == int.MaxValue))
        {
            data.StageIndex_Local = index;
        }

        var plan = patternPlans[index];
        if (plan is null)
        {
            Log.Error($"Pattern plan {index} of StageManager is empty: no stage pattern is built, the stages run without props.");
            InitializeScreenForPattern(null);
            return;
        }

        // A pattern whose templates the content left for later is made now, while the screen is black,
        // or taken from the worker that PrepareNextStage set making it.
        plan.EnsureTemplates();
        var node = new Node("PatternStage");
        var stage = node.AddComponent<PatternStage>();
        stage.InitializePatternStage(plan);
        node.SetParent(stageEnvParent, worldPositionStays: true);
        nowPatternStage = stage;
        stage.SetStagePatternStatus(InGameStageName.Initialized);
        ExpectCrowd(index, stage);

        InitializeScreenForPattern(stage);
    }

    /// <summary>
    /// Starts making, on a worker, the templates of the pattern that the stored stage index picks now,
    /// if they are still to be made: called once the clear scene has moved the index on, so that the
    /// <see cref="ConsistStage"/> of the next start scene, 1.5 s later behind the black screen, only
    /// clones them. A pattern made this way is the one that frame would have made (it draws from its
    /// own random numbers); if the index moves again meanwhile, <see cref="ConsistStage"/> makes what
    /// it picks then.
    /// </summary>
    public void PrepareNextStage()
    {
        var stored = DataController.Instance?.StageIndex_Local ?? 0;
        if (patternPlans.Length == 0 || stored < 0)
        {
            return;
        }

        patternPlans[stored % patternPlans.Length]?.BeginTemplates();
    }

    /// <summary>Most of what play left that <see cref="ClearLeftovers"/> destroys per second of game time.</summary>
    public const float LeftoversPerSecond = 1000f;

    /// <summary>
    /// Most of what play left that <see cref="ClearLeftovers"/> destroys in one frame, however long
    /// the frame: a 0.26 s frame took 260 out of the world together, and the physics step after it
    /// 10-21 ms.
    /// </summary>
    public const int MostLeftoversPerFrame = 40;

    /// <summary>
    /// Destroys what the last play-through left under <see cref="stageEnvParent"/> beside the pattern
    /// stage (the loose pieces and toppings: 500 to 800 bodies after a roll), a few each frame while
    /// <paramref name="hidden"/> holds, instead of all of them in the frame that builds the next
    /// pattern, whose first physics step would take them out of the world together (10 to 30 ms).
    /// Stops when nothing is left or once <paramref name="hidden"/> fails; <see cref="ConsistStage"/>
    /// destroys whatever remains, and the pattern stage itself, as ever.
    /// </summary>
    /// <remarks>
    /// At most <see cref="LeftoversPerSecond"/> × the frame time a frame (at least one, at most
    /// <see cref="MostLeftoversPerFrame"/>), so a physics step of 1/50 s sees about 20 leave whatever
    /// the frame rate. The newest go first, as in
    /// <see cref="StaticMethod.DestroyAllChildren"/>.
    /// </remarks>
    public IEnumerator ClearLeftovers(Func<bool> hidden)
    {
        var owed = 0f;
        var parent = stageEnvParent;
        while (parent.Alive() && hidden())
        {
            // A long frame (a picture taken, the machine busy) owes many: it still takes only a batch.
            owed = Math.Min(owed + (LeftoversPerSecond * Time.deltaTime), MostLeftoversPerFrame);
            var batch = Math.Max(1, (int)owed);
            owed -= batch;
            var i = parent.ChildCount - 1;
            for (; i >= 0 && batch > 0; i--)
            {
                var child = parent.GetChild(i);
                if (nowPatternStage.Alive() && ReferenceEquals(child, nowPatternStage.Node))
                {
                    continue;
                }

                Destroy(child);
                batch--;
            }

            if (i < 0 && batch > 0)
            {
                yield break;
            }

            yield return null;
        }
    }

    // The capture set-up off, the guide picture of the new treat, a fresh progress bar.
    private static void InitializeScreenForPattern(PatternStage? stage)
    {
        var ui = UIManager.Instance;
        if (ui is null)
        {
            return;
        }

        ui.InitializeObjCapture();
        ui.RefreshGuideRawImg(CapturedTexture(stage));
        InitializeProgressBar();
    }

    /// <summary>
    /// The pattern for a stored index: its remainder by <paramref name="count"/>, taken non-negative so a
    /// negative index (which the game never writes) still picks a pattern, with an error line;
    /// <see cref="ConsistStage"/> then stores that pattern's index in its place.
    /// </summary>
    internal static int PatternIndex(int storedIndex, int count)
    {
        var i = storedIndex % count;
        if (storedIndex < 0)
        {
            i = (i + count) % count;
            Log.Error($"The stored stage index {storedIndex} is negative; pattern {i} is used.");
        }

        return i;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        foreach (var plan in inGameStagePlans)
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
    }
}
