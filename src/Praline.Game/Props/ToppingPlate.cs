using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Diagnostics;
using Praline.Engine.Mathematics;
using Praline.Game.Flow;

namespace Praline.Game.Props;

/// <summary>The topping plate: stands at the roll stage's zone, lines up the shakers and lists every topping emitted.</summary>
public sealed partial class ToppingPlate : Behaviour
{
    /// <summary>Where the treat is shown while the player sprinkles.</summary>
    public Node? dippingObjectDisplayZone;

    /// <summary>The shelf the shakers stand on.</summary>
    public Node? toppingBottlePlate;

    /// <summary>
    /// Half the width of the tray's inside, from the plate's centre to the inner face of its rim
    /// (world units, the same along x and z); 0 for no rim. The rolled treat stays within it.
    /// </summary>
    public float rimHalfWidth;

    /// <summary>Height of the tray's floor above the plate's origin: the rolled treat rests on it.</summary>
    public float floorHeight;

    /// <summary>
    /// Where <paramref name="bounds"/> (a rolled treat's world box) must move so that it stays inside
    /// the rim: the offset that puts it back against the rim it has gone past, zero inside.
    /// </summary>
    public Vector3 KeepInside(Bounds bounds)
    {
        if (!(rimHalfWidth > 0f))
        {
            return Vector3.Zero;
        }

        var c = Node.Position;
        return new Vector3(Back(bounds.Min.X - c.X, bounds.Max.X - c.X), 0f, Back(bounds.Min.Z - c.Z, bounds.Max.Z - c.Z));
    }

    // Past one side: pushed back to it; wider than the inside: centred.
    private float Back(float min, float max)
    {
        if (max - min >= 2f * rimHalfWidth)
        {
            return -(min + max) * 0.5f;
        }

        return min < -rimHalfWidth ? -rimHalfWidth - min : max > rimHalfWidth ? rimHalfWidth - max : 0f;
    }

    public List<ToppingBottleInfo> nowToppingBottleInfos = [];

    /// <summary>Every topping emitted for this plate, in order; nothing removes entries.</summary>
    public List<ToppingInfo> nowToppingInfos = [];

    /// <summary>
    /// Holds the toppings left on the tray where they lie (kinematic: they stop, and neither touch
    /// each other nor the tray any more). Once the clear scene shows the finished treat the tray is
    /// out of view until the next pattern replaces it, but a pile of hundreds of small pieces jitters
    /// a long time before it sleeps by itself (a third of them were still awake 15 s into the clear
    /// scene), and each physics step over it cost nearly what the roll stage's did.
    /// </summary>
    public void RestLooseToppings()
    {
        foreach (var topping in nowToppingInfos)
        {
            if (topping.Alive())
            {
                topping.Rest();
            }
        }
    }

    /// <summary>
    /// Moves to the roll stage's zone, lines up clones of <paramref name="toppingBottleInfos"/> 2 units
    /// apart on the shelf and begins making their toppings ahead (<see cref="BeginToppingsAhead"/>).
    /// </summary>
    public void InitializeToppingPlate(ToppingBottleInfo[] toppingBottleInfos)
    {
        var zone = StageManager.Instance?.GetInGameStagePlan(InGameStageName.ToppingRoll)?.properZoneTr;
        var z = zone.Alive() ? zone!.Position : Node.Position;
        Log.Info("여기체그" + z);
        Node.Position = z;

        if (toppingBottleInfos is null || !toppingBottlePlate.Alive())
        {
            return;
        }

        var n = toppingBottleInfos.Length;
        for (var i = 0; i < n; i++)
        {
            var template = toppingBottleInfos[i];
            if (!template.Alive())
            {
                continue;
            }

            var shaker = Instantiate(template!, toppingBottlePlate);
            var offset = n == 1 ? 0f : Mathx.Lerp(-(n - 1), n - 1, i / (float)(n - 1));
            var p = toppingBottlePlate!.Position;
            shaker.InitializeToppingBottleInfo(new Vector3(p.X + offset, p.Y + 0.6f, p.Z));
            nowToppingBottleInfos.Add(shaker);
        }

        // The start screen has time to spare: the toppings to sprinkle are made there (ToppingPlate.Ahead.cs).
        BeginToppingsAhead();
    }
}
