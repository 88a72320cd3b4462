using System.Numerics;
using Praline.Engine.Core;

namespace Praline.Engine.UI;

/// <summary>What a pointer event handler is told.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer position, screen pixels, origin bottom-left.</summary>
    public required Vector2 position { get; init; }

    /// <summary>Where the pointer went down (the current position for events outside a press).</summary>
    public required Vector2 pressPosition { get; init; }

    /// <summary>The topmost graphic under the pointer that catches presses, or null.</summary>
    public Graphic? hitGraphic { get; init; }

    /// <summary>The node whose handlers get the press, or null when nothing took it.</summary>
    public Node? pointerPress { get; init; }
}
