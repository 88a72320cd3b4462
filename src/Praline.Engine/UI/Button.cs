using Praline.Engine.Core;

namespace Praline.Engine.UI;

/// <summary>
/// Clicks when the pointer goes down and up over it. It needs a graphic that catches presses on its
/// node or below (usually an <see cref="Image"/> on the same node).
/// </summary>
public sealed class Button : Behaviour, IPointerHandler
{
    /// <summary>Called on each click. A clone of the button starts with no handlers.</summary>
    public readonly UiEvent onClick = new();

    /// <summary>
    /// Whether the button clicks. A button that is not interactable still catches presses (its graphic
    /// does), so it keeps blocking what is behind it.
    /// </summary>
    public bool interactable = true;

    /// <summary>True between the pointer going down on this button and going up.</summary>
    public bool IsPressed { get; private set; }

    void IPointerHandler.OnPointerDown(PointerEventData eventData) => IsPressed = true;

    void IPointerHandler.OnPointerUp(PointerEventData eventData) => IsPressed = false;

    void IPointerHandler.OnPointerClick(PointerEventData eventData)
    {
        if (interactable && IsActiveAndEnabled)
        {
            onClick.Invoke();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => IsPressed = false;
}
