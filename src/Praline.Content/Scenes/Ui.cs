using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Rendering;
using Praline.Engine.UI;

namespace Praline.Content.Scenes;

/// <summary>
/// Small builders for screen-space UI, in the reference resolution of 720 × 1280 that every canvas
/// scales from. Anchors are fractions of the parent's rectangle, positions and sizes reference pixels.
/// </summary>
public static class Ui
{
    public static readonly Vector2 ReferenceResolution = new(720f, 1280f);

    /// <summary>A root canvas that scales with the screen from the reference resolution.</summary>
    public static Node Canvas(string name, int sortingOrder)
    {
        var n = new Node(name);
        n.AddComponent<RectTransform>();
        var canvas = n.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = n.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 0f;
        return n;
    }

    /// <summary>A UI node anchored at one point of its parent (0..1 each way), placed and sized in reference pixels.</summary>
    public static Node Rect(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var n = new Node(name);
        n.SetParent(parent, false);
        var rt = n.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return n;
    }

    /// <summary>A UI node stretched over its whole parent.</summary>
    public static Node Stretch(Node parent, string name)
    {
        var n = new Node(name);
        n.SetParent(parent, false);
        var rt = n.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return n;
    }

    /// <summary>
    /// A column as wide as the reference resolution and as tall as its parent, centred. A root
    /// canvas is always at least that wide (it matches the width on screens narrower than the
    /// reference and the height on wider ones), so the column is the portrait play area on any screen.
    /// </summary>
    public static Node Column(Node parent, string name)
    {
        var n = Stretch(parent, name);
        var rt = n.GetComponent<RectTransform>()!;
        rt.anchorMin = new Vector2(0.5f, 0f);
        rt.anchorMax = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(ReferenceResolution.X, 0f);
        return n;
    }

    /// <summary>Adds an image to a UI node.</summary>
    public static Image Image(Node n, Color color, bool hit = false)
    {
        var img = n.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = hit;
        return img;
    }

    /// <summary>Adds an image showing a sprite to a UI node.</summary>
    public static Image Image(Node n, Sprite sprite, Color color, bool hit = false)
    {
        var img = Image(n, color, hit);
        img.sprite = sprite;
        return img;
    }

    /// <summary>Adds a label to a UI node.</summary>
    public static Label Label(Node n, string text, int size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = n.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>Hex text of a colour for rich-text tags.</summary>
    public static string Hex(Color c) =>
        $"#{(int)MathF.Round(c.r * 255):x2}{(int)MathF.Round(c.g * 255):x2}{(int)MathF.Round(c.b * 255):x2}";
}
