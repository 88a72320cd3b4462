using Praline.Engine.Core;

namespace Praline.Game.Props;

/// <summary>The shaker's toppings made ahead of the sprinkling stage, taken as it sprinkles.</summary>
/// <remarks>
/// A clone of the topping template costs the frame that makes it its node, components and material
/// copy (about 2 KB that live as long as the topping), and those that survive a young collection made
/// it stand every thread still for 13-23 ms in the middle of a pour. Made ahead by the plate
/// (<see cref="ToppingPlate.MakeToppingsAhead"/>), a few a frame while the start screen is up, they
/// wait under its stock node, in a scene of their own that never runs: never awoken, not drawn, no
/// body in the physics world. Taking one out does what cloning would have: the clone comes into the
/// game scene, goes to its roots at the template's pose and wakes there, so its body and collider
/// join the world in the order they are sprinkled, and it gets its random look from
/// <see cref="ToppingInfo.InitializeToppingInfo"/> as any clone does.
/// </remarks>
public sealed partial class ToppingBottleInfo
{
    // Oldest first: toppings leave in the order they were made, so their colliders' ids rise with
    // the order they are sprinkled in, as clones made at the moment would.
    private readonly Queue<ToppingInfo> stock = new();

    /// <summary>Toppings made ahead for this shaker and not sprinkled yet.</summary>
    public int StockCount => stock.Count;

    /// <summary>Toppings this shaker has had to clone while sprinkling because its stock had run out.</summary>
    public int ClonedWhileSprinkling { get; private set; }

    /// <summary>
    /// Makes one topping ahead under <paramref name="holder"/>, a node of a scene that does not run
    /// (its clones are never awoken there); false when this shaker has no topping template.
    /// </summary>
    internal bool MakeToppingAhead(Node holder)
    {
        if (!thisToppingInfoTemplate.Alive())
        {
            return false;
        }

        var topping = Instantiate(thisToppingInfoTemplate!, holder);
        topping.MakeReadyAhead();
        stock.Enqueue(topping);
        return true;
    }

    /// <summary>A topping from the stock, awake at the template's pose as a fresh clone is; a new clone when the stock is out.</summary>
    private ToppingInfo NextTopping(ToppingInfo template)
    {
        while (stock.TryDequeue(out var topping))
        {
            if (!topping.Alive())
            {
                continue;
            }

            // Inactive of its own first, so that it wakes only once it stands where a clone would:
            // into the game scene under this shaker, then to that scene's roots, local pose kept.
            var node = topping.Node;
            node.SetActive(false);
            node.SetParent(Node, worldPositionStays: false);
            node.SetParent(null, worldPositionStays: false);
            node.Position = template.Node.Position;
            node.Rotation = template.Node.Rotation;
            node.SetActive(true);
            return topping;
        }

        ClonedWhileSprinkling++;
        return Instantiate(template, template.Node.Position, template.Node.Rotation);
    }

    /// <inheritdoc />
    /// <remarks>The stock left goes with the shaker (see <see cref="ToppingPlate"/>'s).</remarks>
    protected override void OnDestroy() => stock.Clear();
}
