/*
 * Checks how canvas scale, anchors, pivots and parents turn into screen positions, and how
 * positions turn back into anchored offsets. The expected numbers follow one rule: anchor point in
 * the parent plus anchored position gives the pivot in canvas units, and the canvas scale turns
 * that into pixels. Some results can be read at once, while a screen resize is checked after a
 * host step. The origin is the bottom-left corner, with y pointing up.
 */
using System.Numerics;
using Praline.Engine.Loop;
using Praline.Engine.Timing;
using Praline.Engine.UI;

namespace Praline.Engine.Tests.UI;

public class RectTransformLayoutTests
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>
    /// In the first row the width ratio is 900 / 450 = 2 and the height ratio 600 / 1200 = 0.5.
    /// Their base-2 logs, 1 and -1, average to 0, which gives 1. A match of 0 takes the width ratio
    /// alone and 1 the height ratio.
    /// </summary>
    [Theory]
    // Screen twice as wide and half as tall as the reference: an even log blend gives exactly 1.
    [InlineData(900, 600, 450, 1200, 0.5f, 1f)]
    [InlineData(900, 600, 450, 1200, 0f, 2f)]
    [InlineData(900, 600, 450, 1200, 1f, 0.5f)]
    [InlineData(450, 800, 720, 1280, 0.5f, 0.625f)]
    // Out-of-range match is clamped.
    [InlineData(900, 600, 450, 1200, 3f, 0.5f)]
    public void ScaleFactor_ScaleWithScreenSize_BlendsWidthAndHeightInLogSpace(int w, int h, float refW, float refH, float match, float expected)
    {
        using var host = new HeadlessHost(w, h);
        var canvas = UiBuild.Canvas(reference: new Vector2(refW, refH), match: match);

        Assert.Equal(expected, canvas.scaleFactor, 4);
        Assert.Equal(new Vector3(expected), canvas.Node.LocalScale);
        // The canvas measures itself in its own units, so screen size is divided by scale: 450 /
        // 0.625 = 720.
        Assert.Equal(w / expected, canvas.rectTransform.rect.width, 3);
        Assert.Equal(h / expected, canvas.rectTransform.rect.height, 3);
    }

    [Fact]
    public void ScaleFactor_BrokenReference_FallsBackToOne()
    {
        using var host = new HeadlessHost(400, 800);
        // A zero reference would mean dividing by zero, so the scale must fall back to a usable
        // number.
        var canvas = UiBuild.Canvas(reference: new Vector2(0f, 0f));

        Assert.Equal(1f, canvas.scaleFactor);
    }

    [Fact]
    public void Position_CornerAnchorUnderScaledCanvas_IsScreenPixelOfPivot()
    {
        using var host = new HeadlessHost(400, 800);
        // 800 x 1600 canvas units on a 400 x 800 screen: scale 0.5.
        var canvas = UiBuild.Canvas(reference: new Vector2(800f, 1600f));
        var rt = UiBuild.Rect(canvas.Node, "TopRight", Vector2.One, Vector2.One, Vector2.One, new Vector2(-10f, -20f), new Vector2(100f, 50f));

        // The pivot is at (800 - 10, 1600 - 20) = (790, 1580) canvas units, halved to (395, 790)
        // pixels.
        Assert.Equal(new Vector3(395f, 790f, 0f), rt.Node.Position);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corner 0 is the bottom-left: 100 x 50 units are 50 x 25 pixels, taken off the pivot.
        // Corner 2 is the top-right, here the pivot itself.
        Assert.Equal(new Vector3(345f, 765f, 0f), corners[0]);
        Assert.Equal(new Vector3(395f, 790f, 0f), corners[2]);
        // The rectangle is unscaled and relative to the pivot, so a top-right pivot makes its
        // origin negative.
        Assert.Equal(new Rect(-100f, -50f, 100f, 50f), rt.rect);
    }

    [Fact]
    public void Rect_StretchedAnchorsAndNestedPivot_FollowParentRectangle()
    {
        using var host = new HeadlessHost(400, 800);
        var canvas = UiBuild.Canvas();
        // Fills the canvas less a 10 px margin on every side.
        var panel = UiBuild.Rect(canvas.Node, "Panel", Vector2.Zero, Vector2.One, Half, Vector2.Zero, new Vector2(-20f, -20f));
        // Bottom-left corner of the panel, pivot at its own bottom-left, offset by (5, 5).
        var child = UiBuild.Rect(panel.Node, "Child", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(5f, 5f), new Vector2(30f, 40f));

        // With stretched anchors sizeDelta is added to the parent's size: 400 - 20 = 380 and 800 -
        // 20 = 780, centred on the pivot. The child sits at the margin of 10 plus its own 5.
        Assert.Equal(new Rect(-190f, -390f, 380f, 780f), panel.rect);
        Assert.Equal(new Vector3(15f, 15f, 0f), child.Node.Position);

        panel.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 200f);

        // The width 200 is stored as the difference from the 400 of the parent. The panel's left
        // edge moves to x 100, which puts the child at 105.
        Assert.Equal(new Vector2(-200f, -20f), panel.sizeDelta);
        Assert.Equal(200f, panel.rect.width);
        // The child keeps its offset from the panel's new bottom-left corner.
        Assert.Equal(new Vector3(105f, 15f, 0f), child.Node.Position);
        Assert.Equal(new Vector2(5f, 5f), child.anchoredPosition);
    }

    [Fact]
    public void ScreenResize_AfterOneFrame_KeepsAnchoredOffsets()
    {
        using var host = new HeadlessHost(400, 800);
        var canvas = UiBuild.Canvas();
        var rt = UiBuild.Rect(canvas.Node, "TopLeft", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(10f, -10f), new Vector2(50f, 50f));
        Assert.Equal(new Vector3(10f, 790f, 0f), rt.Node.Position);

        Screen.SetSize(600, 1000);
        // The layout follows the new size during a frame. The offset of 10 from the top is kept:
        // 1000 - 10 = 990.
        host.Step();

        Assert.Equal(new Vector3(10f, 990f, 0f), rt.Node.Position);
        Assert.Equal(new Vector2(10f, -10f), rt.anchoredPosition);
    }

    [Fact]
    public void Instantiate_TemplateUnderParent_KeepsAnchoredPositionAgainstNewAnchors()
    {
        using var host = new HeadlessHost(400, 800);
        var canvas = UiBuild.Canvas();
        var templates = new Engine.Core.Scene("Templates");
        RectTransform template;
        // Nodes made inside this block go into the template scene, so the template has no canvas
        // above it when its offset is set.
        using (Engine.Core.Scene.BuildInto(templates))
        {
            var root = new Engine.Core.Node("Template");
            template = root.AddComponent<RectTransform>();
            template.anchorMin = Vector2.One;
            template.anchorMax = Vector2.One;
            template.anchoredPosition = new Vector2(-30f, -40f);
        }

        var clone = Engine.Core.EngineObject.Instantiate(template, canvas.Node);
        host.Step();

        Assert.Equal(new Vector2(-30f, -40f), clone.anchoredPosition);
        // The same offset is now measured from the canvas's top-right corner: 400 - 30 = 370 and
        // 800 - 40 = 760.
        Assert.Equal(new Vector3(370f, 760f, 0f), clone.Node.Position);

        // A direct move must survive the next layout pass. The offset is worked out again from the
        // position: 100 - 400 = -300 and 100 - 800 = -700.
        clone.Node.Position = new Vector3(100f, 100f, 0f);
        host.Step();
        Assert.Equal(new Vector3(100f, 100f, 0f), clone.Node.Position);
        Assert.Equal(new Vector2(-300f, -700f), clone.anchoredPosition);
    }

    [Fact]
    public void AnchoredPosition_NodeMovedDirectlyOrReparented_ReadsBackFromPosition()
    {
        using var host = new HeadlessHost(400, 800);
        var canvas = UiBuild.Canvas(reference: new Vector2(800f, 1600f));
        var rt = UiBuild.Rect(canvas.Node, "Moved", Half, Half, Half, Vector2.Zero, new Vector2(10f, 10f));

        rt.Node.Position = new Vector3(300f, 500f, 0f);

        // 100 px right of and 100 px above the centre, at scale 0.5.
        Assert.Equal(new Vector2(200f, 200f), rt.anchoredPosition);

        var holder = UiBuild.Rect(canvas.Node, "Holder", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        // The node stays where it is on screen, so its offset must change to suit the new parent:
        // (300 - 25) / 0.5 = 550 and (500 - 25) / 0.5 = 950.
        rt.Node.SetParent(holder.Node, worldPositionStays: true);
        host.Step();

        Assert.Equal(new Vector3(300f, 500f, 0f), rt.Node.Position);
        // Holder's centre sits at canvas (50, 50) from its bottom-left: screen (25, 25).
        Assert.Equal(new Vector2(550f, 950f), rt.anchoredPosition);
    }
}
