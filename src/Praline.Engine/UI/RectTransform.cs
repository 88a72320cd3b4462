using System.Numerics;
using Praline.Engine.Core;

namespace Praline.Engine.UI;

/// <summary>
/// The layout of a UI node inside its parent's rectangle: anchors, pivot, an offset from the anchors
/// and a size. It writes the node's <see cref="Node.LocalPosition"/>, so that under a screen-space
/// canvas <see cref="Node.Position"/> is the screen position of the pivot in pixels, origin bottom-left.
/// </summary>
/// <remarks>
/// Units are the parent's: canvas units below a scaled canvas (the canvas node carries the scale).
/// Moving the node itself (its position, or re-parenting that keeps its place on screen) is read back
/// into <see cref="anchoredPosition"/>; when the parent's rectangle changes, or the node goes under a
/// new parent keeping its local position (a clone made under a parent), it keeps its
/// <see cref="anchoredPosition"/> and moves with its anchors. A rectangle added to a node takes the
/// node's position as it is. Setters lay out the subtree at once; the UI step also lays out every canvas each frame,
/// which picks up screen resizes. The rotation and z of the node are left alone. Main thread only.
/// </remarks>
public sealed partial class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    [Serialized]
    private Vector2 anchorMinValue = Half;
    [Serialized]
    private Vector2 anchorMaxValue = Half;
    [Serialized]
    private Vector2 pivotValue = Half;
    [Serialized]
    private Vector2 sizeDeltaValue = new(100f, 100f);
    [Serialized]
    private Vector2 anchoredValue;

    /// <summary>The lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => Change(ref anchorMinValue, value);
    }

    /// <summary>The upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => Change(ref anchorMaxValue, value);
    }

    /// <summary>The point of the rectangle the node sits at, as a fraction of its own size ((0.5, 0.5) is the centre).</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set => Change(ref pivotValue, value);
    }

    /// <summary>The size beyond the span of the anchors: the plain size when both anchors coincide.</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set => Change(ref sizeDeltaValue, value);
    }

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's units (a root canvas ignores writes).</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            return anchoredValue;
        }

        set
        {
            Sync();
            if (IsCanvasRoot)
            {
                // A root canvas is placed by the screen.
                return;
            }

            anchoredValue = value;
            Place(AnchorReference());
        }
    }

    /// <summary>The rectangle in the node's own space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the width or height, keeping the anchors (the anchors' span is subtracted into <see cref="sizeDelta"/>).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRect().size;
        var span = anchorMaxValue - anchorMinValue;
        var delta = sizeDeltaValue;
        if (axis == RectAxis.Horizontal)
        {
            delta.X = size - (parentSize.X * span.X);
        }
        else
        {
            delta.Y = size - (parentSize.Y * span.Y);
        }

        sizeDelta = delta;
    }

    /// <summary>
    /// Fills <paramref name="corners"/> (at least four) with the rectangle's world corners: bottom-left,
    /// top-left, top-right, bottom-right. Under a screen-space canvas these are screen pixels.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4)
        {
            throw new ArgumentException("Pass an array of at least four corners.", nameof(corners));
        }

        Sync();
        var r = rect;
        var m = Node.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    /// <summary>The smallest screen-aligned rectangle around the world corners (screen pixels under a canvas).</summary>
    public Rect GetWorldRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        WorldCorners(c);
        var min = Vector2.Min(Vector2.Min(Flat(c[0]), Flat(c[1])), Vector2.Min(Flat(c[2]), Flat(c[3])));
        var max = Vector2.Max(Vector2.Max(Flat(c[0]), Flat(c[1])), Vector2.Max(Flat(c[2]), Flat(c[3])));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// True when the world point <paramref name="point"/> (screen pixels under a canvas) is inside the
    /// rectangle. A node scaled to nothing on either axis contains no point.
    /// </summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        Sync();
        return ContainsLaidOut(point);
    }

    /// <summary><see cref="ContainsWorldPoint"/> for a rectangle laid out this frame already.</summary>
    internal bool ContainsLaidOut(Vector2 point)
    {
        var scale = Node.LossyScale;
        if (scale.X == 0f || scale.Y == 0f)
        {
            return false;
        }

        var local = Node.InverseTransformPoint(new Vector3(point, Node.Position.Z));
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    internal void WorldCorners(Span<Vector3> corners)
    {
        Sync();
        var r = rect;
        var m = Node.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        // Take in any direct move of the node before the layout it was measured against changes.
        Sync();
        field = value;
        LayOutSubtree(Node);
    }
}
