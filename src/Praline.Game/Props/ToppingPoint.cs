using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;

namespace Praline.Game.Props;

/// <summary>
/// A spot on the coating that takes exactly one topping, the first free one that touches it; once
/// taken, neither it nor its topping collides with anything any more.
/// </summary>
public sealed class ToppingPoint : Behaviour
{
    public bool isOccupied;

    /// <summary>Turns the point to look at <paramref name="posToLook"/>, then by <paramref name="rotOffset"/>.</summary>
    public void LookCenter(Vector3 posToLook, Quaternion rotOffset) =>
        Node.LocalRotation = Mathx.LookRotation(posToLook - Node.Position, Vector3.UnitY) * rotOffset;

    /// <inheritdoc />
    protected override void Awake()
    {
        // The topping it takes rides on it as its child: room for it now, not in the frame it sticks.
        Node.ReserveChildren(Node.ChildCount + 1);
    }

    /// <inheritdoc />
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.collider?.Node.GetComponent<ToppingInfo>() is { } topping)
        {
            Take(topping);
        }
    }

    /// <summary>
    /// Takes <paramref name="topping"/> when this point is free and the topping loose: the topping
    /// rides on the point from now on. False, and nothing changes, otherwise.
    /// </summary>
    public bool Take(ToppingInfo topping)
    {
        // A topping already riding on another point stays there: one topping per point, one point per topping.
        if (isOccupied || topping.IsAttached)
        {
            return false;
        }

        topping.SetToppingInfoStatus(true, Node);
        isOccupied = true;

        // Taken, the point and its topping stop colliding. The point takes no second topping, and a
        // treat rolled through loose toppings would otherwise shove them across the tray with what
        // it has already picked up, like a broom, instead of picking up more; the coating's own
        // collider still keeps loose toppings off the treat.
        if (GetComponent<Collider>() is { } own)
        {
            own.Enabled = false;
        }

        if (topping.GetComponent<Collider>() is { } held)
        {
            held.Enabled = false;
        }

        return true;
    }
}
