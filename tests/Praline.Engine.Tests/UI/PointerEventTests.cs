/*
 * Sends pointer input through a headless host to small UI trees and checks which element receives
 * it. Buttons append their name to a shared list, so one assertion covers who was clicked, in what
 * order and how often. Input takes effect when the host is stepped, so a test steps between moves
 * that must be seen separately. Every host is 400 x 800 and its canvas unscaled, which makes
 * element offsets equal to screen pixels.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.UI;

namespace Praline.Engine.Tests.UI;

public class PointerEventTests
{
    // 400 x 800 screen, unscaled canvas: a centred element at offset o sits at (200, 400) + o.
    private static readonly Vector2 Centre = new(200f, 400f);

    /// <summary>
    /// Steps three frames after the tap, so that it has been fully handled before the caller looks
    /// at the result or sends the next one.
    /// </summary>
    private static void Click(HeadlessHost host, Vector2 at)
    {
        host.Input.Tap(at);
        host.Step(3);
    }

    [Fact]
    public void Click_OverlappingButtons_LaterSiblingWins()
    {
        using var host = new HeadlessHost(400, 800);
        var canvas = UiBuild.Canvas();
        var clicks = new List<string>();
        UiBuild.Button(canvas.Node, "Under", Vector2.Zero, new Vector2(100f, 100f), clicks);
        UiBuild.Button(canvas.Node, "Over", new Vector2(40f, 0f), new Vector2(100f, 100f), clicks);

        // Under covers x 150 to 250 and Over, added later, 190 to 290. The centre at x 200 lies in
        // both, while the second tap at x 155 lies in Under alone.
        Click(host, Centre);
        Click(host, Centre + new Vector2(-45f, 0f));

        Assert.Equal(["Over", "Under"], clicks);
    }

    [Fact]
    public void Click_HigherSortingOrderCanvas_WinsOverLaterCanvas()
    {
        using var host = new HeadlessHost(400, 800);
        // Top is built first, so creation order alone would favour Bottom. Only the sorting order,
        // 5 against 0, lets Top win, and lowering it to -1 reverses the result.
        var top = UiBuild.Canvas("Top", sortingOrder: 5);
        var bottom = UiBuild.Canvas("Bottom", sortingOrder: 0);
        var clicks = new List<string>();
        UiBuild.Button(top.Node, "TopButton", Vector2.Zero, new Vector2(100f, 100f), clicks);
        UiBuild.Button(bottom.Node, "BottomButton", Vector2.Zero, new Vector2(100f, 100f), clicks);

        Click(host, Centre);
        top.sortingOrder = -1;
        Click(host, Centre);

        Assert.Equal(["TopButton", "BottomButton"], clicks);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Click_PanelAboveButton_BlocksOnlyWhenItCatchesPresses(bool panelCatches, bool expectClick)
    {
        using var host = new HeadlessHost(400, 800);
        var canvas = UiBuild.Canvas();
        var clicks = new List<string>();
        UiBuild.Button(canvas.Node, "Button", Vector2.Zero, new Vector2(100f, 100f), clicks);
        var panel = UiBuild.Image(canvas.Node, "Panel", Vector2.Zero, new Vector2(400f, 800f), panelCatches);
        // Fully transparent, yet it must still block: catching presses depends on the flag and not
        // on what can be seen.
        panel.color = panel.color.WithAlpha(0f);

        Click(host, Centre);

        Assert.Equal(expectClick, clicks.Count == 1);
    }

    [Fact]
    public void Click_PressOnOneReleaseOnAnother_ClicksNeither()
    {
        using var host = new HeadlessHost(400, 800);
        var canvas = UiBuild.Canvas();
        var clicks = new List<string>();
        UiBuild.Button(canvas.Node, "A", new Vector2(-100f, 0f), new Vector2(100f, 100f), clicks);
        UiBuild.Button(canvas.Node, "B", new Vector2(100f, 0f), new Vector2(100f, 100f), clicks);

        // A covers x 50 to 150 and B 250 to 350. The press lands at x 100 and the release at x
        // 300, with a frame for each stage.
        host.Input.Press(Centre + new Vector2(-100f, 0f));
        host.Step();
        host.Input.MoveTo(Centre + new Vector2(100f, 0f));
        host.Step();
        host.Input.Release();
        host.Step();

        Assert.Empty(clicks);
    }

    [Fact]
    public void Click_PressLeaveAndComeBackBeforeRelease_Clicks()
    {
        using var host = new HeadlessHost(400, 800);
        var canvas = UiBuild.Canvas();
        var clicks = new List<string>();
        UiBuild.Button(canvas.Node, "A", Vector2.Zero, new Vector2(100f, 100f), clicks);

        host.Input.Press(Centre);
        host.Step();
        // The corner (0, 0) is outside the button, which covers x 150 to 250, so the pointer
        // really leaves for a frame.
        host.Input.MoveTo(Vector2.Zero);
        host.Step();
        host.Input.MoveTo(Centre);
        // Moving back and releasing share one frame, so the release must be judged at the new
        // position and not at the corner.
        host.Input.Release();
        host.Step();

        Assert.Equal(["A"], clicks);
    }

    [Fact]
    public void Click_ImageChildOfButtonNode_BubblesToButton()
    {
        using var host = new HeadlessHost(400, 800);
        var canvas = UiBuild.Canvas();
        var clicks = new List<string>();
        // The holder is only 10 x 10, covering x 195 to 205. The tap at (230, 430) misses it and
        // hits the 100 x 100 icon, so the click can only reach the button through its child.
        var holder = UiBuild.Rect(canvas.Node, "Holder", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        var button = holder.Node.AddComponent<Button>();
        button.onClick.AddListener(() => clicks.Add("Holder"));
        UiBuild.Image(holder.Node, "Icon", Vector2.Zero, new Vector2(100f, 100f));

        Click(host, Centre + new Vector2(30f, 30f));

        Assert.Equal(["Holder"], clicks);
    }

    [Fact]
    public void Click_NotInteractableDisabledOrScaledToNothing_DoesNotClick()
    {
        using var host = new HeadlessHost(400, 800);
        var canvas = UiBuild.Canvas();
        var clicks = new List<string>();
        var button = UiBuild.Button(canvas.Node, "A", Vector2.Zero, new Vector2(100f, 100f), clicks);

        // Three taps are blocked for three separate reasons, each undone before the next is tried.
        // The last tap must work, so exactly one entry shows both that the others were ignored and
        // that the button recovers.
        button.interactable = false;
        Click(host, Centre);
        button.interactable = true;
        button.Enabled = false;
        Click(host, Centre);
        button.Enabled = true;
        button.Node.LocalScale = Vector3.Zero;
        Click(host, Centre);
        button.Node.LocalScale = Vector3.One;
        Click(host, Centre);

        Assert.Equal(["A"], clicks);
    }

    [Fact]
    public void PointerTrigger_HoverPressRelease_EventsInOrder()
    {
        using var host = new HeadlessHost(400, 800);
        var canvas = UiBuild.Canvas();
        var image = UiBuild.Image(canvas.Node, "Target", Vector2.Zero, new Vector2(100f, 100f));
        var trigger = image.Node.AddComponent<PointerTrigger>();
        var events = new List<string>();
        trigger.onPointerEnter.AddListener(_ => events.Add("enter"));
        trigger.onPointerExit.AddListener(_ => events.Add("exit"));
        trigger.onPointerDown.AddListener(_ => events.Add("down"));
        // Records where the press began, x 200, to check that the release event still carries it.
        trigger.onPointerUp.AddListener(e => events.Add($"up {e.pressPosition.X}"));
        trigger.onPointerClick.AddListener(_ => events.Add("click"));

        // Starts outside the target, so that moving to the centre is a real entry.
        host.Input.MoveTo(Vector2.Zero);
        host.Step();
        host.Input.MoveTo(Centre);
        host.Step();
        host.Input.Press(Centre);
        host.Step();
        host.Input.Release();
        host.Step();
        host.Input.MoveTo(Vector2.Zero);
        host.Step();

        Assert.Equal(["enter", "down", "up 200", "click", "exit"], events);
    }

    [Fact]
    public void DrawOrder_InactiveAndDisabledGraphics_AreLeftOut()
    {
        using var host = new HeadlessHost(400, 800);
        var canvas = UiBuild.Canvas();
        // B is a child of A, while C and D are siblings of A. A parent is drawn before its
        // children, so the order is A, then B. C drops out through its inactive node and D through
        // its disabled component.
        var a = UiBuild.Image(canvas.Node, "A", Vector2.Zero, Vector2.One);
        var b = UiBuild.Image(a.Node, "B", Vector2.Zero, Vector2.One);
        var c = UiBuild.Image(canvas.Node, "C", Vector2.Zero, Vector2.One);
        var d = UiBuild.Image(canvas.Node, "D", Vector2.Zero, Vector2.One);
        c.Node.SetActive(false);
        d.Enabled = false;
        host.Step();

        var order = UiEventSystem.Of(host.Scene())!.DrawOrder;

        Assert.Equal([a, b], order.Cast<Image>());
    }
}

internal static class HostExtensions
{
    /// <summary>
    /// Ignores the host and returns the active scene, so it gives the right one only while that
    /// host's scene is active.
    /// </summary>
    public static Scene Scene(this HeadlessHost host) => SceneManager.ActiveScene;
}
