using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;

namespace Praline.Game.Props;

/// <summary>A spot on the coating that takes exactly one topping, the first free one that touches it.</summary>
public sealed class ToppingPoint : Behaviour
{
    public bool isOccupied;

    /// <summary>Turns the point to look at <paramref name="posToLook"/>, then by <paramref name="rotOffset"/>.</summary>
    public void LookCenter(Vector3 posToLook, Quaternion rotOffset) =>
        Node.LocalRotation = Mathx.LookRotation(posToLook - Node.Position, Vector3.UnitY) * rotOffset;

    /// <inheritdoc />
    protected override void OnCollisionEnter(Collision collision)
    {
        if (isOccupied || collision.collider is null)
        {
            return;
        }

        var topping = collision.collider.Node.GetComponent<ToppingInfo>();

        // A topping already riding on another point stays there: one topping per point, one point per topping.
        if (topping is null || topping.IsAttached)
        {
            return;
        }

        topping.SetToppingInfoStatus(true, Node);
        isOccupied = true;
    }
}
