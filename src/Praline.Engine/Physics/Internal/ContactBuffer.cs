using System.Runtime.CompilerServices;

namespace Praline.Engine.Physics.Internal;

/// <summary>The points of one contact, held inline (Jitter keeps at most four per shape pair), so passing them on allocates nothing.</summary>
[InlineArray(Capacity)]
internal struct ContactBuffer
{
    public const int Capacity = 4;

    private ContactPoint element;
}
