using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Physics;

namespace Praline.Game.Props;

/// <summary>
/// The coating is still wet: a loose topping that touches it anywhere sticks, on the free topping
/// point nearest the touch, as long as one lies within <see cref="reach"/> of it. Without this only a
/// topping that happens to meet one of the small point spheres sticks, and the coating between the
/// points pushes the rest away: a treat rolled through a heap of toppings sweeps the heap aside.
/// </summary>
/// <remarks>
/// Sits on the coating's node, next to its mesh collider. The points are the ones under the
/// treat's <see cref="DippingObjectInfo.toppingPointsParent"/>, read once when the treat wakes.
/// </remarks>
public sealed class StickyCoating : Behaviour
{
    /// <summary>How far from the touch (world units) the free point the topping goes to may lie.</summary>
    public float reach = 0.3f;

    private ToppingPoint[] points = [];

    /// <inheritdoc />
    protected override void Start()
    {
        var treat = GetComponentInParent<DippingObjectInfo>();
        var parent = treat?.toppingPointsParent;
        points = parent.Alive() ? [.. parent!.GetComponentsInChildren<ToppingPoint>(false)] : [];
    }

    /// <inheritdoc />
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.collider?.Node.GetComponent<ToppingInfo>() is not { IsAttached: false } topping)
        {
            return;
        }

        var touch = collision.contactCount > 0 ? collision.GetContact(0).point : topping.Node.Position;
        Nearest(touch)?.Take(topping);
    }

    /// <summary>The free point nearest <paramref name="touch"/> within <see cref="reach"/>, or null.</summary>
    public ToppingPoint? Nearest(Vector3 touch)
    {
        ToppingPoint? best = null;
        var bestDistance = reach * reach;
        foreach (var point in points)
        {
            if (point.isOccupied || !point.Alive())
            {
                continue;
            }

            var d = Vector3.DistanceSquared(point.Node.Position, touch);
            if (d <= bestDistance)
            {
                bestDistance = d;
                best = point;
            }
        }

        return best;
    }
}
