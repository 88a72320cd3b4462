using System.Numerics;
using Praline.Engine.Core;
using Praline.Game.Props;

namespace Praline.Game.Tests.Props;

public class StickyCoatingTests
{
    // A cube treat (coating 1.2 wide) whose points lie on the coating's faces, its coating wet.
    private static (DippingObjectInfo Treat, StickyCoating Coat, List<ToppingPoint> Points) WetTreat(PropsWorld world)
    {
        var dipping = EngineObject.Instantiate(world.DippingObjectTemplate(60), new Vector3(0f, 2f, 0f), Quaternion.Identity);
        world.Host.Step(1);
        dipping.MakeToppingPoints();
        world.Host.Log.Clear();
        var coat = dipping.dippingCoatingObject!.AddComponent<StickyCoating>();
        coat.reach = 0.3f;
        world.Host.Step(1);
        return (dipping, coat, dipping.Node.GetComponentsInChildren<ToppingPoint>().ToList());
    }

    [Fact]
    public void Nearest_TouchOnTheCoating_FreePointClosestWithinReachSkippingTakenOnes()
    {
        using var world = new PropsWorld();
        var (_, coat, points) = WetTreat(world);
        var near = points[0];
        var touch = near.Node.Position + (near.Node.Up * 0.05f);
        Assert.Same(near, coat.Nearest(touch));

        near.isOccupied = true;
        var next = coat.Nearest(touch);
        Assert.NotSame(near, next);
        if (next is not null)
        {
            Assert.True(Vector3.Distance(next.Node.Position, touch) <= 0.3f);
        }

        // Far from every point (a metre off the coating) there is nothing to stick on.
        Assert.Null(coat.Nearest(touch + (near.Node.Up * 1f)));
    }

    [Fact]
    public void Topping_FallsOnTheCoatingBetweenPoints_SticksOnTheFreePointNextToWhereItLanded()
    {
        using var world = new PropsWorld();
        var (treat, _, points) = WetTreat(world);

        // Every point but one, on the top face, is taken: a topping landing on the top sticks on that one.
        var top = points.Where(p => p.Node.Up.Y > 0.99f).ToList();
        Assert.NotEmpty(top);
        var free = top[0];
        foreach (var p in points.Where(p => p != free))
        {
            p.isOccupied = true;
            p.GetComponent<Engine.Physics.Collider>()!.Enabled = false;
        }

        var topping = EngineObject.Instantiate(world.ToppingTemplate());
        var landing = free.Node.Position + new Vector3(0.2f, 0f, 0f);
        landing.X = MathF.Min(landing.X, treat.Node.Position.X + 0.55f);
        topping.InitializeToppingInfo(landing + new Vector3(0f, 0.5f, 0f), null);
        world.Host.Step(60);

        Assert.True(free.isOccupied);
        Assert.Same(free.Node, topping.Node.Parent);
    }
}
