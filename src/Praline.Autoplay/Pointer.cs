using System.Numerics;

namespace Praline.Autoplay;

/// <summary>What the bot's finger does in one frame: where it is and whether it touches the screen.</summary>
/// <param name="Position">Pixels, origin bottom-left.</param>
/// <param name="Down">True while the finger is on the screen.</param>
public readonly record struct Pointer(Vector2 Position, bool Down);
