using System.Numerics;
using Praline.Engine.Core;

namespace Praline.Engine.UI;

/// <summary>
/// The UI step of one scene: lays out its canvases, keeps the order graphics are drawn and hit in,
/// and hands the pointer to the UI right after the frame's input is read.
/// </summary>
/// <remarks>
/// Order, bottom to top: root canvases by <see cref="Canvas.sortingOrder"/>, ties by hierarchy order;
/// inside a canvas, hierarchy order depth first (a child above its parent, a later sibling above an
/// earlier one). A press goes to the topmost graphic under the pointer that catches presses, then to
/// the nearest node at or above it with a pointer handler; a graphic without a handler above it
/// swallows the press. A click is a release over the same handler node the press went to.
/// Created by the first canvas enabled in the scene. Main thread only.
/// </remarks>
public sealed class UiEventSystem : ISceneSystem
{
    private readonly List<Canvas> canvases = [];
    private readonly List<(Canvas Canvas, int[] Path, int Depth)> sortScratch = [];

    // One hierarchy path buffer per sorted canvas, kept between passes: laying out runs twice a frame.
    private readonly List<int[]> pathBuffers = [];
    private readonly List<Graphic> drawOrder = [];
    private readonly List<IPointerHandler> handlerScratch = [];
    private Vector2 pressPosition;

    private UiEventSystem()
    {
    }

    /// <summary>The graphics that are drawn, bottom to top, as of the last layout pass (input or render).</summary>
    public IReadOnlyList<Graphic> DrawOrder => drawOrder;

    /// <summary>The node whose handlers the pointer is over, or null.</summary>
    public Node? Hovered { get; private set; }

    /// <summary>The node whose handlers took the current press, or null.</summary>
    public Node? Pressed { get; private set; }

    /// <summary>The topmost graphic under the pointer that catches presses, as of this frame's input.</summary>
    public Graphic? PointerHit { get; private set; }

    /// <summary>True when a graphic that catches presses is under the pointer.</summary>
    public bool IsPointerOverUi => PointerHit is not null;

    /// <summary>The UI step of <paramref name="scene"/>, created if it has none yet.</summary>
    public static UiEventSystem For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static _ => new UiEventSystem());
    }

    /// <summary>The UI step of <paramref name="scene"/>, or null when no canvas was ever enabled there.</summary>
    public static UiEventSystem? Of(Scene scene) => scene?.GetSystem<UiEventSystem>();

    /// <summary>Lays out every canvas and rebuilds <see cref="DrawOrder"/>.</summary>
    public void LayOut()
    {
        sortScratch.Clear();
        foreach (var c in canvases)
        {
            if (!c.IsDestroyed && c.isRootCanvas)
            {
                RectTransform.LayOutSubtree(c.Node);
                if (c.IsActiveAndEnabled)
                {
                    var depth = HierarchyPath(c.Node, sortScratch.Count);
                    sortScratch.Add((c, pathBuffers[sortScratch.Count], depth));
                }
            }
        }

        sortScratch.Sort(static (a, b) =>
        {
            var bySorting = a.Canvas.sortingOrder.CompareTo(b.Canvas.sortingOrder);
            return bySorting != 0 ? bySorting : ComparePaths(a.Path.AsSpan(0, a.Depth), b.Path.AsSpan(0, b.Depth));
        });

        drawOrder.Clear();
        foreach (var (c, _, _) in sortScratch)
        {
            CollectGraphics(c.Node);
        }

        sortScratch.Clear();
    }

    /// <summary>The topmost graphic of <see cref="DrawOrder"/> that catches a press at <paramref name="screenPoint"/>, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (var i = drawOrder.Count - 1; i >= 0; i--)
        {
            var g = drawOrder[i];
            if (!g.IsDestroyed && g.raycastTarget && g.IsActiveAndEnabled && g.Node.GetComponent<RectTransform>() is { } rt && rt.ContainsLaidOut(screenPoint))
            {
                return g;
            }
        }

        return null;
    }

    /// <inheritdoc />
    public void AfterInput()
    {
        LayOut();
        var position = Input.Input.PointerPosition;
        var point = new Vector2(position.X, position.Y);
        PointerHit = Raycast(point);
        var target = HandlerNodeOf(PointerHit);

        if (!ReferenceEquals(target, Hovered))
        {
            var left = Hovered;
            Hovered = target;
            if (left.Alive())
            {
                Send(left, point, point, static (h, e) => h.OnPointerExit(e));
            }

            if (target is not null)
            {
                Send(target, point, point, static (h, e) => h.OnPointerEnter(e));
            }
        }

        if (Input.Input.PointerWentDown)
        {
            Pressed = target;
            pressPosition = point;
            if (target is not null)
            {
                Send(target, point, point, static (h, e) => h.OnPointerDown(e));
            }
        }

        if (Input.Input.PointerWentUp && Pressed is { } pressed)
        {
            Pressed = null;
            if (pressed.Alive())
            {
                Send(pressed, point, pressPosition, static (h, e) => h.OnPointerUp(e));
                if (ReferenceEquals(target, pressed))
                {
                    Send(pressed, point, pressPosition, static (h, e) => h.OnPointerClick(e));
                }
            }
        }
    }

    /// <inheritdoc />
    public void BeforeRender() => LayOut();

    /// <inheritdoc />
    public void Unload()
    {
        canvases.Clear();
        drawOrder.Clear();
        Hovered = null;
        Pressed = null;
        PointerHit = null;
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    private void CollectGraphics(Node node)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                drawOrder.Add(g);
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            CollectGraphics(node.GetChild(i));
        }
    }

    private static Node? HandlerNodeOf(Graphic? hit)
    {
        for (var n = hit?.Node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerHandler && components[i].IsActiveAndEnabled)
                {
                    return n;
                }
            }
        }

        return null;
    }

    private void Send(Node node, Vector2 position, Vector2 pressedAt, Action<IPointerHandler, PointerEventData> call)
    {
        handlerScratch.Clear();
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPointerHandler h && components[i].IsActiveAndEnabled)
            {
                handlerScratch.Add(h);
            }
        }

        if (handlerScratch.Count == 0)
        {
            return;
        }

        var data = new PointerEventData
        {
            position = position,
            pressPosition = pressedAt,
            hitGraphic = PointerHit,
            pointerPress = Pressed ?? node,
        };
        foreach (var h in handlerScratch.ToArray())
        {
            try
            {
                call(h, data);
            }
#pragma warning disable CA1031 // A faulty handler must not stop the frame.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Diagnostics.Log.Error($"Pointer handler {h.GetType().Name} on '{node.Name}' failed: {ex}");
            }
        }
    }

    // Writes the sibling indices from the root down into path buffer <paramref name="slot"/>; returns the depth.
    private int HierarchyPath(Node node, int slot)
    {
        var depth = 0;
        for (var n = node; n is not null; n = n.Parent)
        {
            depth++;
        }

        if (slot == pathBuffers.Count)
        {
            pathBuffers.Add(new int[Math.Max(depth, 4)]);
        }
        else if (pathBuffers[slot].Length < depth)
        {
            pathBuffers[slot] = new int[depth];
        }

        var path = pathBuffers[slot];
        var i = depth;
        for (var n = node; n is not null; n = n.Parent)
        {
            path[--i] = n.GetSiblingIndex();
        }

        return depth;
    }

    private static int ComparePaths(ReadOnlySpan<int> a, ReadOnlySpan<int> b)
    {
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            if (a[i] != b[i])
            {
                return a[i].CompareTo(b[i]);
            }
        }

        return a.Length.CompareTo(b.Length);
    }
}
