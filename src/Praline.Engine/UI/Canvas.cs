using Praline.Engine.Core;
using Praline.Engine.Timing;

namespace Praline.Engine.UI;

/// <summary>
/// A screen-space overlay: the UI under this node is drawn over the 3D scene, in screen pixels, and
/// takes pointer presses. Canvases with a higher <see cref="sortingOrder"/> are drawn above and hit first.
/// </summary>
/// <remarks>
/// A root canvas (its parent has no <see cref="RectTransform"/>) drives its node's rectangle to fill
/// the screen: the node sits at the screen's centre with the scale of the <see cref="CanvasScaler"/> on
/// the same node. A canvas nested under another lays out like any rectangle and sorts with its root.
/// </remarks>
public sealed class Canvas : Behaviour
{
    /// <summary>Draw and hit order among root canvases: higher is on top. Ties go to the later canvas in the hierarchy.</summary>
    public int sortingOrder;

    /// <summary>The scale from canvas units to screen pixels (from the scaler on this node; 1 without one).</summary>
    public float scaleFactor => GetComponent<CanvasScaler>()?.ComputeScaleFactor(Screen.Width, Screen.Height) ?? 1f;

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool isRootCanvas => Node.Parent?.GetComponentInParent<Canvas>() is null;

    /// <summary>The topmost canvas at or above this one.</summary>
    public Canvas rootCanvas => RootOf(Node) ?? this;

    /// <summary>The rectangle of this canvas's node (added if missing).</summary>
    public RectTransform rectTransform => Node.GetComponent<RectTransform>() ?? Node.AddComponent<RectTransform>();

    /// <summary>Lays out every canvas of the active scene now (the UI step does it each frame).</summary>
    public static void ForceUpdateCanvases() => UiEventSystem.Of(SceneManager.ActiveScene)?.LayOut();

    /// <summary>The topmost canvas at or above <paramref name="node"/>, or null when none is.</summary>
    public static Canvas? RootOf(Node? node)
    {
        Canvas? found = null;
        for (var n = node; n is not null; n = n.Parent)
        {
            var c = n.GetComponent<Canvas>();
            if (c is not null)
            {
                found = c;
            }
        }

        return found;
    }

    /// <inheritdoc />
    protected internal override void Awake() => _ = rectTransform;

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        UiEventSystem.For(Node.Scene).Register(this);
        RectTransform.LayOutSubtree(Node);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => UiEventSystem.Of(Node.Scene)?.Unregister(this);
}
