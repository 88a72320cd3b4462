using Praline.Engine.Core;
using Praline.Game.Common;

namespace Praline.Game.UI;

/// <summary>
/// On a spawned message (a compliment, the clear message): switches its curve animation on as soon
/// as it is spawned, so the message plays, and removes the message when its time is up.
/// </summary>
public sealed class SelfRemovingMessage : Behaviour
{
    /// <summary>Seconds from the spawn until the message's node is destroyed.</summary>
    public float lifetime = 2f;

    /// <inheritdoc />
    protected override void Start()
    {
        StaticMethod.CustomSetActive(Node, true);
        Destroy(Node, lifetime);
    }
}
