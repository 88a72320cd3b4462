using System.Numerics;

namespace Sorvel;

/// <summary>
/// A body as the push pass sees it: which points of the surface it occupies and how fast it moves
/// there relative to the liquid. Implemented by small structs so the per-sample calls inline.
/// </summary>
public interface ISorvelPushBody
{
    /// <summary>Whether a world point counts as inside the body.</summary>
    bool Contains(Vector3 worldPoint);

    /// <summary>The body's velocity relative to the liquid at a world point, along the surface's local axes.</summary>
    Vector3 RelativeVelocity(Vector3 worldPoint);
}
