/*
 * Builds the HUD's node tree and hands back the parts the game drives later. Create makes two
 * canvases, at 0 and 10: the first carries the portrait play area and the tap prompt, the second
 * only the fade panel, so that the fade covers the rest. The start screen and the two next buttons
 * come from helpers, the stage hints from Hints. No click handler is attached and no SetActive is
 * called here; that is left to whoever holds the returned object.
 */
using System.Numerics;
using Praline.Content.Sprites;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.UI;
using Praline.Game.UI;

namespace Praline.Content.Scenes;

/// <summary>
/// The game scene's screen: start screen, progress bar, hints, next buttons, the guide picture, the
/// places messages appear, the clear screen and the black fade panel.
/// </summary>
public sealed class Hud
{
    public required Node Canvas { get; init; }
    public required Node FadeCanvas { get; init; }
    public required Image BlackPanel { get; init; }
    public required Node StartScreen { get; init; }
    public required Node InGameScreen { get; init; }
    public required Node ClearScreen { get; init; }

    /// <summary>"Tap to make another", shown by the game once a tap on the clear screen counts.</summary>
    public required Node TapPrompt { get; init; }
    public required Image ProgressBar { get; init; }
    public required Node ProgressMarks { get; init; }
    public required Node Guide { get; init; }
    public required RawImage GuideImage { get; init; }
    public required Node ComplimentSpot { get; init; }
    public required Node ClearMentSpot { get; init; }
    public required Button SprinkleNext { get; init; }
    public required Button RollNext { get; init; }
    /// <summary>
    /// Keyed by stage name, with topping split into ToppingSprinkle and ToppingRoll. The keys are
    /// plain strings compared exactly, case included, so renaming one means renaming it wherever it
    /// is looked up.
    /// </summary>
    public required Dictionary<string, Node> HintsByStage { get; init; }

    /// <summary>Builds the screen (into the scene being built).</summary>
    public static Hud Create()
    {
        var canvas = Ui.Canvas("HUD", 0);

        // Everything but the fade lives in the portrait play area, centred on screens wider than it.
        var play = Ui.Column(canvas, "PlayArea");
        var start = StartScreenOf(play);
        var inGame = Ui.Stretch(play, "InGameScreen");
        var barNode = Ui.Rect(inGame, "ProgressBar", new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(360f, 16f));
        var bar = Ui.Image(barNode, Art.Sprite("Pill", () => UiArt.Pill(256, 40)), Palette.UiBrown.WithAlpha(0.35f));
        // An empty node on the bar's centre, 92 below the top edge, to hold the marks. It is a
        // sibling of the bar and not its child, so the two have to be moved together.
        var marks = Ui.Rect(inGame, "ProgressMarks", new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(10f, 10f));

        // Index initialisers overwrite: a key written twice would keep the second node and leave
        // the first in the scene, out of reach through this dictionary.
        var hints = new Dictionary<string, Node>
        {
            ["Tearing"] = Hints.Create(play, "Tearing", Hints.Tear),
            ["PuttingIn"] = Hints.Create(play, "PuttingIn", Hints.Hold),
            ["Melting"] = Hints.Create(play, "Melting", Hints.Stir),
            ["Dipping"] = Hints.Create(play, "Dipping", Hints.Dip),
            ["ToppingSprinkle"] = Hints.Create(play, "ToppingSprinkle", Hints.Sprinkle),
            ["ToppingRoll"] = Hints.Create(play, "ToppingRoll", Hints.Roll),
        };

        // Its right edge is 15 pixels inside the play area (110 less half of 190) and its top is
        // 139 below the top edge, clear of the progress bar, which ends at 100.
        var guide = Ui.Rect(play, "Guide", new Vector2(1f, 1f), new Vector2(-110f, -250f), new Vector2(190f, 222f));
        guide.AddComponent<SimpleAnimParent>();
        // The pop plays on this inner frame, which has the guide's full size; the outer node
        // carries only the group component. The picture and the label are children of the frame,
        // so they scale with it.
        var frame = Ui.Rect(guide, "Frame", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 222f));
        Ui.Image(frame, Art.Sprite("GuideFrame", () => UiArt.Button(190, 222, Palette.UiCream, Palette.UiGrey)), Color.White);
        AnimKit.Add(frame, AnimKit.PopIn(), AnimKit.PopOut());
        // Leaves a margin of 13 at the sides and the top, (190 - 164) / 2 across, and 45 below the
        // picture for the label.
        var pictureNode = Ui.Rect(frame, "Picture", new Vector2(0.5f, 0.5f), new Vector2(0f, 16f), new Vector2(164f, 164f));
        var picture = pictureNode.AddComponent<RawImage>();
        picture.raycastTarget = false;
        var goal = Ui.Rect(frame, "Goal", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(180f, 36f));
        Ui.Label(goal, "<b>GOAL</b>", 26, Palette.UiCoralDark);

        var compliment = Ui.Rect(play, "ComplimentMentTr", new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(10f, 10f));
        var sprinkleNext = NextButton(play, "ToppingSprinkleNext");
        var rollNext = NextButton(play, "ToppingRollNext");

        var clear = Ui.Stretch(play, "ClearScreen");
        clear.AddComponent<SimpleAnimParent>();
        var clearSpot = Ui.Rect(clear, "ClearMentTr", new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(10f, 10f));
        // Outside the clear screen's group: the game fades it in only when a tap starts to count.
        var tap = Ui.Rect(canvas, "TapToContinue", new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(600f, 70f));
        Ui.Label(tap, "Tap to make another", 38, Palette.UiBrown);
        AnimKit.Add(tap, AnimKit.FadeIn(1.5f), AnimKit.FadeOut(), AnimKit.Pulse(0.05f, 0.7f));

        var fadeCanvas = Ui.Canvas("FadeCanvas", 10);
        var black = Ui.Stretch(fadeCanvas, "BlackPanel");
        // Not pure black but a very dark brown, and opaque as built, so the scene stays covered
        // until the alpha is lowered. With hit on, the panel is a target for touches as well as a
        // cover.
        var panel = Ui.Image(black, Art.Sprite("Solid", () => UiArt.Solid()), new Color(0.09f, 0.05f, 0.03f, 1f), hit: true);

        return new Hud
        {
            Canvas = canvas,
            FadeCanvas = fadeCanvas,
            BlackPanel = panel,
            StartScreen = start,
            InGameScreen = inGame,
            ClearScreen = clear,
            TapPrompt = tap,
            ProgressBar = bar,
            ProgressMarks = marks,
            Guide = guide,
            GuideImage = picture,
            ComplimentSpot = compliment,
            ClearMentSpot = clearSpot,
            SprinkleNext = sprinkleNext,
            RollNext = rollNext,
            HintsByStage = hints,
        };
    }

    private static Node StartScreenOf(Node canvas)
    {
        var start = Ui.Stretch(canvas, "StartScreen");
        start.AddComponent<SimpleAnimParent>();
        var logo = Ui.Rect(start, "Logo", new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(220f, 220f));
        Ui.Image(logo, Art.Sprite("Bonbon", () => UiArt.Bonbon()), Color.White);
        AnimKit.Add(logo, AnimKit.PopIn(2.5f), AnimKit.PopOut(), AnimKit.Pulse(0.04f, 0.5f));
        var title = Ui.Rect(start, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -360f), new Vector2(700f, 130f));
        Ui.Label(title, "<b>Praline</b>", 104, Palette.UiBrown);
        AnimKit.Add(title, AnimKit.FadeIn(2f), AnimKit.FadeOut());
        var stage = Ui.Rect(start, "StageNumber", new Vector2(0.5f, 1f), new Vector2(0f, -450f), new Vector2(500f, 60f));
        Ui.Label(stage, "Stage 1", 40, Palette.UiCoralDark);
        stage.AddComponent<StageNumberText>();
        AnimKit.Add(stage, AnimKit.FadeIn(2f), AnimKit.FadeOut());
        // Only a picture of a button: it has no Button component and its image is not marked as
        // hit, so the tap that starts the game has to be noticed elsewhere. It spans 122 to 218
        // above the bottom edge, which leaves 24 pixels over the collection's button, whose top is
        // at 98.
        var tapBack = Ui.Rect(start, "TapBack", new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(420f, 96f));
        Ui.Image(tapBack, Art.Sprite("CoralButton", () => UiArt.Button(280, 96, Palette.UiCoral, Palette.UiCoralDark)), Color.White);
        AnimKit.Add(tapBack, AnimKit.PopIn(2f), AnimKit.PopOut(), AnimKit.Pulse(0.05f, 0.8f));
        var tap = Ui.Rect(tapBack, "TapToStart", new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(400f, 70f));
        Ui.Label(tap, "<b>Tap to start</b>", 40, Color.White);
        return start;
    }

    private static Button NextButton(Node canvas, string name)
    {
        // Both next buttons get this same place, so they would cover each other if shown together.
        // The top edge is at 172 and the hint caption's backing starts at 211, so a button and a
        // hint can be on screen at once.
        var n = Ui.Rect(canvas, name, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(300f, 104f));
        // The second colour is LeafDark from the treats' group, so retuning the strawberry's
        // leaves also changes these buttons.
        Ui.Image(n, Art.Sprite("MintButton", () => UiArt.Button(300, 104, Palette.UiMint, Palette.LeafDark)), Color.White, hit: true);
        var button = n.AddComponent<Button>();
        AnimKit.Add(n, AnimKit.PopIn(), AnimKit.PopOut(5f), AnimKit.Pulse(0.05f, 0.9f));
        var label = Ui.Rect(n, "Label", new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(280f, 80f));
        Ui.Label(label, "<b>Next  ›</b>", 42, Color.White);
        return button;
    }
}
