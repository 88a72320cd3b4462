/*
 * Checks how topping points are made on a treat's coating, how one takes a topping, and how points
 * are hidden, deleted or dressed for a preview. The making tests start from LiveTreat and call
 * MakeToppingPoints, then inspect the ToppingPoint components found below the treat. The contact
 * tests build a bare point and let toppings or pieces fall on it while the host steps. In both, a
 * point's isOccupied flag and its child nodes tell whether it is free or holds a topping.
 */
using System.Globalization;
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Physics;
using Praline.Game.Props;

namespace Praline.Game.Tests.Props;

public class ToppingPointTests
{
    /// <summary>
    /// The single step lets the new treat's components start before points are made. Clearing the
    /// log afterwards means that later entries come from the call under test, which matters where
    /// they are counted.
    /// </summary>
    private static DippingObjectInfo LiveTreat(PropsWorld world, int rays)
    {
        var dipping = EngineObject.Instantiate(world.DippingObjectTemplate(rays), new Vector3(0f, 2f, 0f), Quaternion.Identity);
        world.Host.Step(1);
        world.Host.Log.Clear();
        return dipping;
    }

    [Fact]
    public void MakeToppingPoints_NoRays_MakesNothingAndSwitchesColliderBackOn()
    {
        using var world = new PropsWorld();
        var dipping = LiveTreat(world, 0);

        dipping.MakeToppingPoints();

        Assert.Empty(dipping.Node.GetComponentsInChildren<ToppingPoint>());
        Assert.Empty(world.Host.Log.Entries);
        // Making points switches this collider off for a while, so it must come back on even when
        // there is no ray to cast.
        Assert.True(dipping.dippingObject!.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void MakeToppingPoints_Rays_PutsNamedPointsOnCoatingAlongItsNormal()
    {
        using var world = new PropsWorld();
        var dipping = LiveTreat(world, 40);

        dipping.MakeToppingPoints();

        var points = dipping.Node.GetComponentsInChildren<ToppingPoint>();
        // A ray need not produce a point, so the number of points has only a range, while the log
        // must hold one number for each of the 40 rays.
        Assert.InRange(points.Count, 20, 40);
        Assert.Equal(40, world.Host.Log.Entries.Count);
        Assert.All(world.Host.Log.Entries, e => float.Parse(e.Message, CultureInfo.InvariantCulture));
        var c = dipping.dippingCoatingObject!.Position;
        var names = new HashSet<string>();
        foreach (var point in points)
        {
            var node = point.Node;
            Assert.Same(dipping.toppingPointsParent, node.Parent);
            Assert.StartsWith("Point", node.Name, StringComparison.Ordinal);
            // The five letters of "Point" are cut off to leave the index, 0 to 39 for 40 rays. The
            // set below then proves that no index is used twice.
            Assert.InRange(int.Parse(node.Name[5..], CultureInfo.InvariantCulture), 0, 39);
            Assert.True(names.Add(node.Name));
            var local = node.Position - c;
            // On a cube the largest coordinate tells how far out a point lies: (0.6, 0.2, -0.1)
            // gives 0.6 and belongs to the +X face. The coating is 1.2 wide, so every point must
            // give 0.6.
            var onFace = MathF.Max(MathF.Abs(local.X), MathF.Max(MathF.Abs(local.Y), MathF.Abs(local.Z)));
            Assert.Equal(0.6f, onFace, 3);

            // Standing on the face it lies on, not leaning along the ray from the centre.
            var face = MathF.Abs(local.X) == onFace ? new Vector3(MathF.Sign(local.X), 0f, 0f)
                : MathF.Abs(local.Y) == onFace ? new Vector3(0f, MathF.Sign(local.Y), 0f) : new Vector3(0f, 0f, MathF.Sign(local.Z));
            Assert.True(Vector3.Dot(node.Up, face) > 0.999f, $"{node.Name} at {local} stands along {node.Up}");
            // The scale is compared in world terms, so scaling on the parents cannot change the
            // size of a point unnoticed.
            Assert.Equal(0.1f, node.LossyScale.X, 5);
            Assert.False(point.isOccupied);
        }

        Assert.True(dipping.dippingObject!.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void MakeToppingPoints_RaysHitExistingPoint_MakeNoNewPoint()
    {
        using var world = new PropsWorld();
        var dipping = LiveTreat(world, 20);
        var shield = PropsWorld.Child(dipping.toppingPointsParent!, "Shield");
        shield.Position = dipping.dippingCoatingObject!.Position;
        // Radius 2 encloses the whole coating, whose corners are about 1.04 from the centre.
        // Because the sphere also carries a ToppingPoint, a ray that meets it has found an
        // existing point.
        shield.AddComponent<SphereCollider>().radius = 2f;
        shield.AddComponent<ToppingPoint>();

        dipping.MakeToppingPoints();

        // The one point left is the shield itself.
        Assert.Single(dipping.Node.GetComponentsInChildren<ToppingPoint>());
    }

    [Fact]
    public void OnCollisionEnter_ToppingsOnFreeAndTakenPoint_FirstAttachesSecondFallsPast()
    {
        using var world = new PropsWorld();
        var template = world.ToppingTemplate();
        var point = Praline.Engine.Rendering.Primitives.CreateSphere();
        point.LocalScale = new Vector3(0.1f);
        point.AddComponent<SphereCollider>();
        var free = point.AddComponent<ToppingPoint>();
        PropsWorld.Floor(-1f);

        var first = EngineObject.Instantiate(template);
        first.InitializeToppingInfo(new Vector3(0f, 0.5f, 0f), world.Env);
        Assert.True(world.Host.StepUntil(() => free.isOccupied, 60));
        Assert.Same(point, first.Node.Parent);
        // The topping snaps to the point's centre instead of staying where it touched, and being
        // kinematic it no longer falls from there.
        Assert.Equal(Vector3.Zero, first.Node.LocalPosition);
        Assert.True(first.GetComponent<Rigidbody>()!.isKinematic);
        // The point's own scale of 0.1 multiplies the local scale of whatever hangs under it, so
        // the size is checked in world terms.
        Assert.Equal(0.1f, first.Node.LossyScale.X, 4);

        // Taken, the point and what it holds collide no more: the next topping falls past them.
        Assert.False(point.GetComponent<SphereCollider>()!.Enabled);
        Assert.False(first.GetComponent<Collider>()!.Enabled);
        var second = EngineObject.Instantiate(template);
        second.InitializeToppingInfo(new Vector3(0f, 0.8f, 0f), world.Env);
        world.Host.Step(90);
        Assert.Same(world.Env, second.Node.Parent);
        Assert.False(second.GetComponent<Rigidbody>()!.isKinematic);
        // The second topping starts above the same point and must come to rest on the floor at -1,
        // still loose under Env.
        Assert.InRange(second.Node.Position.Y, -1f, -0.8f);
        Assert.Same(point, first.Node.Parent);
    }

    [Fact]
    public void Take_LooseTopping_AllocatesNothing()
    {
        // A treat rolled through a heap takes toppings in frame after frame: none may cost garbage
        // (the point has room for its rider from the start).
        using var world = new PropsWorld();
        var template = world.ToppingTemplate();
        var points = new ToppingPoint[2];
        var toppings = new ToppingInfo[2];
        for (var i = 0; i < 2; i++)
        {
            var node = PropsWorld.Child(world.Env, $"Point{i}");
            node.Position = new Vector3(i, 0f, 0f);
            node.AddComponent<SphereCollider>();
            points[i] = node.AddComponent<ToppingPoint>();
            toppings[i] = EngineObject.Instantiate(template);
            // Toppings start three units above their points, so in the two frames stepped below
            // they cannot touch them. Only the direct calls to Take attach anything.
            toppings[i].InitializeToppingInfo(new Vector3(i, 3f, 0f), world.Env);
        }

        world.Host.Step(1);
        // A warm-up on the other pair: first-call costs such as compiling the method are paid here
        // and stay out of the measurement.
        Assert.True(points[0].Take(toppings[0]));
        world.Host.Step(1);

        // The counter covers this thread only, so work on other threads cannot disturb it. The
        // result is stored and asserted afterwards because the asserts could allocate too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var taken = points[1].Take(toppings[1]);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(taken);
        Assert.Same(points[1].Node, toppings[1].Node.Parent);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void OnCollisionEnter_PieceTouchesPoint_PointStaysFree()
    {
        using var world = new PropsWorld();
        var point = Praline.Engine.Rendering.Primitives.CreateSphere();
        point.AddComponent<SphereCollider>();
        var free = point.AddComponent<ToppingPoint>();
        var piece = PropsWorld.Piece(new Vector3(0f, 1f, 0f));

        // Waits for the piece to be low and nearly at rest vertically. A piece still in free fall
        // from height 1 would be faster than 0.5 by then, so this state shows that the point has
        // stopped it.
        Assert.True(world.Host.StepUntil(() => piece.rb!.velocity.Y > -0.5f && piece.Node.Position.Y < 0.7f, 90));

        Assert.False(free.isOccupied);
    }

    [Fact]
    public void DeleteAllToppintPoints_AfterMaking_LeavesNoPointAndHidingKeepsColliders()
    {
        using var world = new PropsWorld();
        var dipping = LiveTreat(world, 30);
        dipping.MakeToppingPoints();
        // The list is taken before the deletion, so the nodes themselves can be checked later and
        // not just their absence below the treat.
        var points = dipping.Node.GetComponentsInChildren<ToppingPoint>();
        Assert.NotEmpty(points);

        dipping.SetEnableAllToppingPointsMesh(false);
        Assert.All(points, p => Assert.False(p.GetComponent<Praline.Engine.Rendering.MeshRenderer>()!.Enabled));
        // Hiding turns off the renderers alone; a hidden point must still be able to catch a
        // topping.
        Assert.All(points, p => Assert.True(p.GetComponent<Collider>()!.Enabled));

        dipping.DeleteAllToppintPoints();
        Assert.Empty(dipping.Node.GetComponentsInChildren<ToppingPoint>());
        Assert.All(points, p => Assert.True(p.Node.IsDestroyed));
    }

    [Fact]
    public void SetPreviewForScreenShot_AfterTopping_EveryActivePointCarriesOneTopping_UntilABareLookTakesThemOff()
    {
        using var world = new PropsWorld();
        var dipping = LiveTreat(world, 30);
        dipping.MakeToppingPoints();
        // The preview runs without the sprinkling stage, so the pattern in force is given its
        // shakers directly.
        world.Stage.nowPatternPlan = new Praline.Game.Flow.PatternPlan { toppingBottleInfos = [world.ShakerTemplate(), world.ShakerTemplate()] };

        dipping.SetPreviewForScreenShot(DippingObjectStatus.AfterTopping);

        Assert.True(dipping.dippingCoatingObject!.ActiveSelf);
        foreach (var point in dipping.Node.GetComponentsInChildren<ToppingPoint>())
        {
            // Assert.Single also returns the child, so the same call proves that there is exactly
            // one and hands it on to the checks below.
            var topping = Assert.Single(point.Node.Children);
            Assert.NotNull(topping.GetComponent<ToppingInfo>());
            Assert.Equal(Vector3.Zero, topping.LocalPosition);
            Assert.False(point.GetComponent<Praline.Engine.Rendering.MeshRenderer>()!.Enabled);
        }

        // Dressed twice, a point still holds one topping.
        dipping.SetPreviewForScreenShot(DippingObjectStatus.AfterTopping);
        Assert.All(dipping.Node.GetComponentsInChildren<ToppingPoint>(), p => Assert.Single(p.Node.Children));

        // A look from before dipping hides the coating and must also remove the toppings that the
        // two earlier calls put on.
        dipping.SetPreviewForScreenShot(DippingObjectStatus.DippingReady);
        Assert.False(dipping.dippingCoatingObject.ActiveSelf);
        Assert.Empty(dipping.Node.GetComponentsInChildren<ToppingInfo>(true));
    }
}
