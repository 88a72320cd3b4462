namespace Praline.Engine.UI;

/// <summary>
/// A component that hears the pointer over the UI. The UI step finds the topmost graphic that catches
/// presses under the pointer, then the nearest node at or above it carrying an active and enabled
/// handler; every handler on that node is told. Implement only what you need.
/// </summary>
public interface IPointerHandler
{
    /// <summary>The pointer went down over this handler's node.</summary>
    void OnPointerDown(PointerEventData eventData)
    {
    }

    /// <summary>The pointer went up after going down over this node (wherever it now is).</summary>
    void OnPointerUp(PointerEventData eventData)
    {
    }

    /// <summary>The pointer went up over the node it went down on.</summary>
    void OnPointerClick(PointerEventData eventData)
    {
    }

    /// <summary>The pointer came over this node.</summary>
    void OnPointerEnter(PointerEventData eventData)
    {
    }

    /// <summary>The pointer left this node.</summary>
    void OnPointerExit(PointerEventData eventData)
    {
    }
}
