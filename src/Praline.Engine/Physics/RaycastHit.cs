using System.Numerics;
using Praline.Engine.Core;

namespace Praline.Engine.Physics;

/// <summary>What a ray cast hit.</summary>
/// <param name="point">World point of the hit.</param>
/// <param name="normal">Surface normal at the hit, facing the ray.</param>
/// <param name="distance">Distance from the ray's origin along its (unit) direction.</param>
/// <param name="collider">The collider hit.</param>
public readonly record struct RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
{
    /// <summary>The node of the collider hit.</summary>
    public Node node => collider.Node;

    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
