/*
 * Builds the node tree and data that ProgressBarInfo needs, and leaves the call to
 * InitializeProgressBarInfo to the test. The constructor works in dependency order: canvas, bar
 * and marks container first, then the mark template in a scene of its own, then the stage plans
 * with their sprites, and last the ProgressBarInfo that is wired to them. The exposed properties
 * let a test compare marks and icons with the very objects put in here.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;
using Praline.Engine.UI;
using Praline.Game.Flow;
using Praline.Game.UI;

namespace Praline.Game.Tests.UI;

/// <summary>
/// A HUD like the game's: a canvas at scale 0.5 on a 480 x 800 screen, the bar centred, a marks
/// container, a mark template held outside the running scene, a stage manager with the given stages.
/// </summary>
internal sealed class ProgressBarFixture
{
    /// <summary>
    /// The screen width in pixels; the host has to be created with it, as the 0.5 canvas scale is
    /// 480 / 960 (and 800 / 1600 in height).
    /// </summary>
    public const int Width = 480;

    public ProgressBarFixture(params InGameStageName[] stages)
    {
        var canvasNode = new Node("Canvas");
        var scaler = canvasNode.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(960f, 1600f);
        canvasNode.AddComponent<Canvas>();

        var barNode = new Node("Bar");
        barNode.SetParent(canvasNode, worldPositionStays: false);
        Bar = barNode.AddComponent<Image>();
        // This is only a starting size: after InitializeProgressBarInfo the tests expect the bar
        // to cover half the screen width, not 100 units.
        Bar.rectTransform.sizeDelta = new Vector2(100f, 20f);
        Bar.rectTransform.anchoredPosition = new Vector2(0f, 600f);

        Marks = new Node("Marks");
        Marks.SetParent(canvasNode, worldPositionStays: false);
        Marks.AddComponent<RectTransform>();

        var templates = new Scene("Templates");
        // Nodes created inside this block belong to the Templates scene, so the template is not
        // counted among the children of Marks.
        using (Scene.BuildInto(templates))
        {
            var root = new Node("Mark");
            root.AddComponent<RectTransform>();
            var mark = root.AddComponent<ProgressBarStepMark>();
            var background = new Node("Background");
            background.SetParent(root, worldPositionStays: false);
            mark.backgroundImg = background.AddComponent<Image>();
            var icon = new Node("Icon");
            icon.SetParent(root, worldPositionStays: false);
            mark.iconImg = icon.AddComponent<Image>();
            Template = mark;
        }

        // Each stage gets its own sprite object, so a test can tell by reference which stage an
        // icon shows. ToDictionary throws on a repeated key, so the stages passed in must be
        // distinct.
        StageSprites = stages.ToDictionary(s => s, s => Sprite.Create(new Texture2D(2, 2), s.ToString()));
        var manager = new Node("StageManager").AddComponent<StageManager>();
        // The plans keep the order of the constructor's arguments, and the marks are expected in
        // that same order.
        manager.inGameStagePlans = [.. stages.Select(s => new InGameStagePlan { inGameStageName = s, stepSprite = StageSprites[s] })];

        Info = new Node("HUD").AddComponent<ProgressBarInfo>();
        // One plan for each status the tests use, with distinct colours and icon scales so that a
        // mix-up shows. Only ClearedAlready carries a sprite; for the others null means there is
        // no replacement icon.
        Info.stepMarkPlans =
        [
            Plan(StepmarkStatusName.ClearedAlready, new Color(0f, 1f, 0f), 0.8f, Cleared),
            Plan(StepmarkStatusName.NowDoing, new Color(1f, 1f, 0f), 1.2f, null),
            Plan(StepmarkStatusName.NotClearedYet, new Color(0.5f, 0.5f, 0.5f), 1f, null),
            Plan(StepmarkStatusName.None, new Color(0f, 0f, 0f, 0f), 0f, null),
        ];
        Info.progressBarStepMarkTemplate = Template;
        Info.progressbarRect = Bar;
        Info.progressBarStepMarksTr = Marks;
    }

    /// <summary>
    /// A property initializer runs before the constructor body, so this sprite already exists when
    /// the step mark plans refer to it.
    /// </summary>
    public Sprite Cleared { get; } = Sprite.Create(new Texture2D(2, 2), "Cleared");

    public Dictionary<InGameStageName, Sprite> StageSprites { get; }

    public Image Bar { get; }

    public Node Marks { get; }

    public ProgressBarStepMark Template { get; }

    public ProgressBarInfo Info { get; }

    private static StepMarkPlan Plan(StepmarkStatusName status, Color color, float iconScale, Sprite? cleared) =>
        new() { stepmarkStatusName = status, backgroundColor = color, iconScaleFactor = iconScale, clearedSprite = cleared };
}
