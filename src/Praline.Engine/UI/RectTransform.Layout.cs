using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Timing;

namespace Praline.Engine.UI;

public sealed partial class RectTransform
{
    // Where the layout last put the node, so a direct move of the node can be told from a change of
    // its parent or of the parent's rectangle. Copied with a clone, so a clone that stays where it
    // was made keeps its anchored position under its new parent.
    [Serialized]
    private bool placed;
    [Serialized]
    private Node? placedParent;
    [Serialized]
    private Vector2 placedReference;
    [Serialized]
    private Vector2 placedLocal;

    /// <summary>
    /// True when this node carries a canvas and its parent has no rectangle: the canvas then drives
    /// this rectangle to fill the screen.
    /// </summary>
    internal bool IsCanvasRoot => Node.GetComponent<Canvas>() is not null && Node.Parent?.GetComponent<RectTransform>() is null;

    /// <summary>Lays out every rectangle of the subtree under <paramref name="node"/>, parents first.</summary>
    internal static void LayOutSubtree(Node node)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        node.GetComponent<RectTransform>()?.Sync();
        for (var i = 0; i < node.ChildCount; i++)
        {
            LayOutSubtree(node.GetChild(i));
        }
    }

    /// <summary>Brings the node's local position and this rectangle's anchored position into agreement.</summary>
    internal void Sync()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (IsCanvasRoot)
        {
            DriveCanvasRoot();
            return;
        }

        var reference = AnchorReference();
        var local = Node.LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        if (!placed || xy != placedLocal)
        {
            // New here, or someone moved the node itself (directly, or by re-parenting it in place):
            // where it now stands is what counts.
            anchoredValue = xy - reference;
            Remember(reference, xy);
        }
        else if (!ReferenceEquals(Node.Parent, placedParent) || reference != placedReference)
        {
            // Same local position under a new parent, or the parent's rectangle changed: the node
            // keeps its offset from its anchors.
            Place(reference);
        }
    }

    private void Place(Vector2 reference)
    {
        var xy = reference + anchoredValue;
        var local = Node.LocalPosition;
        if (local.X != xy.X || local.Y != xy.Y)
        {
            Node.LocalPosition = new Vector3(xy, local.Z);
        }

        Remember(reference, xy);
    }

    private void Remember(Vector2 reference, Vector2 local)
    {
        placed = true;
        placedParent = Node.Parent;
        placedReference = reference;
        placedLocal = local;
    }

    /// <summary>A root canvas covers the screen: its centre at the screen's centre, its size the screen over the scale.</summary>
    private void DriveCanvasRoot()
    {
        var canvas = Node.GetComponent<Canvas>()!;
        var s = canvas.scaleFactor;
        var screen = new Vector2(Screen.Width, Screen.Height);
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.Zero;
        pivotValue = Half;
        sizeDeltaValue = screen / s;
        anchoredValue = screen * 0.5f;

        var local = Node.LocalPosition;
        if (local.X != anchoredValue.X || local.Y != anchoredValue.Y)
        {
            Node.LocalPosition = new Vector3(anchoredValue, local.Z);
        }

        var scale = new Vector3(s, s, s);
        if (Node.LocalScale != scale)
        {
            Node.LocalScale = scale;
        }

        Remember(Vector2.Zero, anchoredValue);
    }

    private Vector2 Size()
    {
        if (IsCanvasRoot)
        {
            return new Vector2(Screen.Width, Screen.Height) / Node.GetComponent<Canvas>()!.scaleFactor;
        }

        return (ParentRect().size * (anchorMaxValue - anchorMinValue)) + sizeDeltaValue;
    }

    /// <summary>The parent's rectangle in the parent's space; an empty one at the origin when the parent has none.</summary>
    private Rect ParentRect() => Node.Parent?.GetComponent<RectTransform>()?.rect ?? default;

    /// <summary>The point of the parent's space that <see cref="anchoredPosition"/> is measured from.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect();
        var anchor = anchorMinValue + ((anchorMaxValue - anchorMinValue) * pivotValue);
        return parent.min + (parent.size * anchor);
    }
}
