using System.Numerics;
using Praline.Engine.Physics;

namespace Sorvel;

public static partial class SorvelUtils
{
    /// <summary>
    /// Whether <paramref name="point"/> lies inside the collider or less than √<see cref="epsilon"/>
    /// (about 0.032 units) outside it.
    /// </summary>
    public static bool IsPointInsideCollider(Collider collider, Vector3 point) =>
        Vector3.DistanceSquared(collider.ClosestPoint(point), point) < epsilon;
}
