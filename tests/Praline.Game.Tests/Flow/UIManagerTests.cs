/*
 * Checks UIManager's black fade panel, compliment clones and next-button handlers on a headless
 * host. xUnit makes a new instance of the class per test, so the constructor's small scene, a
 * button with the panel over it, starts fresh and Dispose ends the host afterwards. Fade tests
 * start the routine by hand, then move time on with host.Step and read the panel between frames.
 * Their frame counts and alphas rest on the 0.25 s frame given to the host and must change with
 * it.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.UI;
using Praline.Game.Flow;
using Praline.Game.UI;
using EngineNode = Praline.Engine.Core.Node;

namespace Praline.Game.Tests.Flow;

public sealed class UIManagerTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so six frames sum to exactly 1.5 s and the frame that
    /// ends a fade does not hang on rounding.
    /// </summary>
    private readonly HeadlessHost host = new(720, 1280, 0.25f);
    private readonly UIManager ui;
    private readonly Image panel;
    /// <summary>
    /// Gains an entry per click of the button, so an empty list after a tap means the press never
    /// reached it.
    /// </summary>
    private readonly List<string> clicks = [];

    public UIManagerTests()
    {
        var scene = new Scene("ui");
        using (Scene.BuildInto(scene))
        {
            var canvas = new EngineNode("Canvas").AddComponent<Canvas>();
            var half = new Vector2(0.5f, 0.5f);

            var buttonNode = new EngineNode("Button");
            buttonNode.SetParent(canvas.Node, worldPositionStays: false);
            var buttonRect = buttonNode.AddComponent<RectTransform>();
            // With both anchors at the middle, sizeDelta is the whole size: a 200 by 200 square
            // around the canvas centre.
            buttonRect.anchorMin = half;
            buttonRect.anchorMax = half;
            buttonRect.sizeDelta = new Vector2(200f, 200f);
            buttonNode.AddComponent<Image>();
            buttonNode.AddComponent<Button>().onClick.AddListener(() => clicks.Add("button"));

            // Drawn after the button, so it is on top of it.
            var panelNode = new EngineNode("BlackPanel");
            panelNode.SetParent(canvas.Node, worldPositionStays: false);
            var panelRect = panelNode.AddComponent<RectTransform>();
            // Anchors in opposite corners with no extra size stretch the panel over the whole
            // canvas, so it covers the button.
            panelRect.anchorMin = Vector2.Zero;
            panelRect.anchorMax = Vector2.One;
            panelRect.sizeDelta = Vector2.Zero;
            panel = panelNode.AddComponent<Image>();
            panel.color = new Color(0f, 0f, 0f, 0f);
            panel.raycastTarget = false;

            ui = new EngineNode("UIManager").AddComponent<UIManager>();
            ui.blackPanel = panel;
        }

        SceneManager.Activate(scene);

        // Routines below start between frames, where the frame time of the last frame applies.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void SetActiveBlackPanel_AlreadyOpaque_StaysOpaqueForTheWholeTimeThenStopsCatching()
    {
        panel.color = Color.Black;
        // StartRoutine runs the fade up to its first yield, which already counts 0.25 s. Elapsed
        // is 1.5 s after the fifth step, not yet more than the total, and 1.75 s after the sixth,
        // which ends it.
        var fade = ui.StartRoutine(ui.SetActiveBlackPanel(1f, 1.5f));

        // Elapsed grows from the first frame; the fade ends once more than 1.5 s have passed.
        for (var frame = 0; frame < 6; frame++)
        {
            Assert.False(fade.IsDone);
            Assert.True(panel.raycastTarget);
            Assert.Equal(1f, panel.color.a);
            host.Step();
        }

        Assert.True(fade.IsDone);
        Assert.Equal(Color.Black, panel.color);
        Assert.False(panel.raycastTarget);
    }

    [Fact]
    public void SetActiveBlackPanel_ToBlack_InterpolatesByElapsedOverTotal()
    {
        // Switched off first, so the check after the start shows that the fade itself activates
        // the node, before any step.
        panel.Node.SetActive(false);
        var fade = ui.StartRoutine(ui.SetActiveBlackPanel(1f, 1.5f));

        Assert.True(panel.Node.ActiveSelf);
        // This sample precedes the first step and holds 0.25 / 1.5. Six steps add six more, and
        // the last two are both 1: one at 1.5 s, one in the frame that ends the fade.
        var alphas = new List<float> { panel.color.a };
        while (!fade.IsDone)
        {
            host.Step();
            alphas.Add(panel.color.a);
        }

        // The elapsed time is added before the first colour is written, in the frame the fade starts.
        float[] expected = [0.25f / 1.5f, 0.5f / 1.5f, 0.75f / 1.5f, 1f / 1.5f, 1.25f / 1.5f, 1f, 1f];
        Assert.Equal(expected.Length, alphas.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], alphas[i], 5);
        }
    }

    [Fact]
    public void SetActiveBlackPanel_ZeroTime_SetsTheTargetAtOnce()
    {
        // The first 0.25 s already exceeds a total of zero, so the routine finishes inside
        // StartRoutine and no step is needed.
        var fade = ui.StartRoutine(ui.SetActiveBlackPanel(0.75f, 0f));

        Assert.True(fade.IsDone);
        Assert.Equal(0.75f, panel.color.a);
        Assert.False(panel.raycastTarget);
    }

    [Fact]
    public void SetActiveBlackPanel_WhileFading_CatchesPressesMeantForTheUiBehind()
    {
        var centre = new Vector2(360f, 640f);
        // Fading from alpha 0 to alpha 0 keeps the panel invisible throughout, so it is
        // raycastTarget, not the colour, that holds back the tap.
        var fade = ui.StartRoutine(ui.SetActiveBlackPanel(0f, 1.5f));
        host.Input.Tap(centre, 1);
        host.Step(2);
        Assert.Empty(clicks);

        Assert.True(host.StepUntil(() => fade.IsDone, 10));
        host.Input.Tap(centre, 1);
        host.Step(2);
        Assert.Equal(["button"], clicks);
    }

    [Fact]
    public void Compliments_EachCall_SpawnsAClonePlacedAtItsParentsOrigin()
    {
        var templates = new Scene("templates");
        EngineNode compliment, clear;
        using (Scene.BuildInto(templates))
        {
            compliment = new EngineNode("Compliment");
            // A clone that kept this local position would sit at (4, 5, 6) under its parent
            // instead of at zero.
            compliment.LocalPosition = new Vector3(4f, 5f, 6f);
            clear = new EngineNode("ClearMessage");
        }

        ui.complimentMentAnimTemplate = compliment;
        ui.clearMentAnimTemplate = clear;
        ui.complimentMentTr = new EngineNode("Compliments");
        ui.complimentMentTr.Position = new Vector3(1f, 2f, 3f);
        ui.clearMentTr = new EngineNode("ClearMessages");

        ui.PlayInGameComplimentAnim();
        ui.PlayInGameComplimentAnim();
        ui.PlayClearComplimentAnim();

        Assert.Equal(2, ui.complimentMentTr.ChildCount);
        Assert.All(ui.complimentMentTr.Children, c => Assert.Equal(Vector3.Zero, c.LocalPosition));
        Assert.Equal(1, ui.clearMentTr.ChildCount);
    }

    [Fact]
    public void NextButtonHandler_StageNotWaiting_OnlyHidesTheButton()
    {
        var stages = new EngineNode("StageManager").AddComponent<StageManager>();
        stages.inGameStagePlans = FlowWorld.StagePlans(InGameStageName.ToppingSprinkle, InGameStageName.ToppingRoll);
        var sprinkle = stages.inGameStagePlans[0].inGameStageNextBtn!.GetComponent<SimpleAnim>()!;
        var roll = stages.inGameStagePlans[1].inGameStageNextBtn!.GetComponent<SimpleAnim>()!;
        sprinkle.SetAnim(true, false);
        roll.SetAnim(true, false);
        // The count is compared again at the end: neither handler may write a log line when no
        // stage waits for the button.
        var lines = host.Log.Entries.Count;

        ui.OnClickedBtn_ToppingSprinkleNext();
        Assert.False(sprinkle.isOn);
        Assert.True(roll.isOn);

        ui.OnClickedBtn_ToppingRollNext();
        Assert.False(roll.isOn);
        Assert.Equal(lines, host.Log.Entries.Count);
    }
}
