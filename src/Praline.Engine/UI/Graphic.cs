using Praline.Engine.Core;
using Praline.Engine.Mathematics;

namespace Praline.Engine.UI;

/// <summary>
/// Something a canvas draws in its node's rectangle: a colour and whether it takes pointer presses.
/// </summary>
/// <remarks>
/// Drawn only while active and enabled under a root <see cref="Canvas"/>, in hierarchy order (later is
/// above). A graphic with <see cref="raycastTarget"/> catches presses in its rectangle even when it is
/// fully transparent, which is how a panel blocks the UI behind it.
/// </remarks>
public abstract class Graphic : Behaviour
{
    /// <summary>The tint (an image's colour, a label's text colour); its alpha fades the graphic.</summary>
    public Color color = Color.White;

    /// <summary>The pointer-hit flag: whether the graphic catches pointer presses in its rectangle.</summary>
    public bool raycastTarget = true;

    /// <summary>The rectangle of this graphic's node (added if missing).</summary>
    public RectTransform rectTransform => Node.GetComponent<RectTransform>() ?? Node.AddComponent<RectTransform>();

    /// <summary>The root canvas that draws this graphic, or null when it is under none.</summary>
    public Canvas? canvas => Canvas.RootOf(Node);

    /// <summary>
    /// True when the graphic would catch a press at <paramref name="screenPoint"/>: it is active and
    /// enabled, a <see cref="raycastTarget"/>, and the point is inside its rectangle.
    /// </summary>
    public bool Raycast(System.Numerics.Vector2 screenPoint) =>
        raycastTarget && IsActiveAndEnabled && rectTransform.ContainsWorldPoint(screenPoint);

    /// <inheritdoc />
    protected internal override void Awake() => _ = rectTransform;
}
