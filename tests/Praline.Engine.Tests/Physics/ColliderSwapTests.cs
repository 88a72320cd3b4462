using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;

namespace Praline.Engine.Tests.Physics;

/// <summary>
/// A frame that makes a set of colliders and destroys another of the same size (a level's props
/// swapped for the next one's) brings both into one flush of the physics world, the new ones first.
/// </summary>
public sealed class ColliderSwapTests : IDisposable
{
    private const int Count = 300;

    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Flush_SetOfCollidersSwappedForAnotherInOneFrame_LaysInNoStockForBoth()
    {
        var world = PhysicsWorld.Of(HeadlessHost.Scene);
        var swapper = new Node("swapper").AddComponent<Swapper>();
        swapper.Current = Props("first");
        host.Step(2);
        var stocked = world.StockedBodies;
        Assert.InRange(stocked, Count, 2 * Count);

        swapper.SwapNow = true;
        host.Step(2);

        // The world holds the new set only, and its stock is still what one set needed.
        Assert.Equal(Count, world.ColliderCount);
        Assert.Equal(stocked, world.StockedBodies);
        Assert.True(world.Raycast(new Vector3(0.5f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.StartsWith("second", hit.collider!.Node.Parent!.Name, StringComparison.Ordinal);
    }

    private static Node Props(string name)
    {
        var root = new Node(name);
        for (var i = 0; i < Count; i++)
        {
            var prop = new Node($"{name} {i}") { Position = new Vector3(i % 20 * 0.5f, 0f, i / 20 * 0.5f) };
            prop.AddComponent<SphereCollider>().radius = 0.1f;
            prop.SetParent(root, worldPositionStays: true);
        }

        return root;
    }

    // In its Update, as game code does: the new set made at once, the old one destroyed at the frame's end.
    private sealed class Swapper : Behaviour
    {
        public Node? Current;
        public bool SwapNow;

        protected internal override void Update()
        {
            if (!SwapNow)
            {
                return;
            }

            SwapNow = false;
            var old = Current;
            Current = Props("second");
            Destroy(old);
        }
    }
}
