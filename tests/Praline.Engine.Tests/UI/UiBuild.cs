/*
 * Builds small UI scenes for tests, with each call making its own new node. Rect makes the
 * positioned node, Image calls Rect and adds a picture to that node, and Button calls Image and
 * adds a clickable component to it, so one node carries all three components.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.UI;

namespace Praline.Engine.Tests.UI;

/// <summary>Small builders for UI test scenes.</summary>
internal static class UiBuild
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, Vector2? reference = null, float match = 0f)
    {
        var node = new Node(name);
        // The scaler is added only when a reference size is given; without one, match has no
        // effect.
        if (reference is { } r)
        {
            var scaler = node.AddComponent<CanvasScaler>();
            scaler.referenceResolution = r;
            scaler.matchWidthOrHeight = match;
        }

        var canvas = node.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform Rect(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 size)
    {
        var node = new Node(name);
        node.SetParent(parent, worldPositionStays: false);
        var rt = node.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = anchored;
        return rt;
    }

    /// <summary>A centred image of the given size at an offset from the parent's centre.</summary>
    public static Image Image(Node parent, string name, Vector2 centre, Vector2 size, bool raycastTarget = true)
    {
        // Anchors and pivot share the middle, so a centre of (100, 0) and a size of (40, 20) cover
        // 80 to 120 units right of the parent's centre.
        var half = new Vector2(0.5f, 0.5f);
        var rt = Rect(parent, name, half, half, half, centre, size);
        var image = rt.Node.AddComponent<Image>();
        image.raycastTarget = raycastTarget;
        return image;
    }

    public static Button Button(Node parent, string name, Vector2 centre, Vector2 size, List<string> clicks)
    {
        var image = Image(parent, name, centre, size);
        var button = image.Node.AddComponent<Button>();
        // Buttons given the same list record their names in click order.
        button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }
}
