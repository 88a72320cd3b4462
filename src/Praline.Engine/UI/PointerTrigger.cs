using Praline.Engine.Core;

namespace Praline.Engine.UI;

/// <summary>
/// Hands the pointer events of its node to handlers: down, up, click, enter and exit. It needs a
/// graphic that catches presses on its node or below.
/// </summary>
public sealed class PointerTrigger : Behaviour, IPointerHandler
{
    /// <summary>The pointer went down here. A clone starts with no handlers (as for every list here).</summary>
    public readonly PointerUiEvent onPointerDown = new();

    /// <summary>The pointer went up after going down here.</summary>
    public readonly PointerUiEvent onPointerUp = new();

    /// <summary>The pointer went down and up here.</summary>
    public readonly PointerUiEvent onPointerClick = new();

    /// <summary>The pointer came over this node.</summary>
    public readonly PointerUiEvent onPointerEnter = new();

    /// <summary>The pointer left this node.</summary>
    public readonly PointerUiEvent onPointerExit = new();

    void IPointerHandler.OnPointerDown(PointerEventData eventData) => onPointerDown.Invoke(eventData);

    void IPointerHandler.OnPointerUp(PointerEventData eventData) => onPointerUp.Invoke(eventData);

    void IPointerHandler.OnPointerClick(PointerEventData eventData) => onPointerClick.Invoke(eventData);

    void IPointerHandler.OnPointerEnter(PointerEventData eventData) => onPointerEnter.Invoke(eventData);

    void IPointerHandler.OnPointerExit(PointerEventData eventData) => onPointerExit.Invoke(eventData);
}
