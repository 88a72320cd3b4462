using System.Numerics;

namespace Praline.Engine.Physics;

/// <summary>One point of a contact, in world space.</summary>
/// <param name="point">Where the two colliders touch.</param>
/// <param name="normal">Unit normal pointing from the other collider toward the one told.</param>
/// <param name="separation">Signed gap along the normal; negative while the colliders overlap.</param>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation);
