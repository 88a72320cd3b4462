using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;

namespace Praline.Engine.Tests.Physics;

public sealed class CollisionReuseTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>What one callback was told, copied out during the call, with the object it was told through.</summary>
    private sealed record Told(string Kind, Collision Instance, Collider Self, Collider Other, Vector3 Relative, ContactPoint[] Points);

    /// <summary>Copies out everything a collision callback is told, as a callback on a reused collision must.</summary>
    private sealed class Snapshots : Behaviour
    {
        public readonly List<Told> told = [];

        protected internal override void OnCollisionEnter(Collision collision) => told.Add(Copy("enter", collision));

        protected internal override void OnCollisionExit(Collision collision) => told.Add(Copy("exit", collision));

        private static Told Copy(string kind, Collision c)
        {
            var points = new ContactPoint[c.contactCount];
            Assert.Equal(points.Length, c.GetContacts(points));
            Assert.Equal(points, c.contacts);
            return new Told(kind, c, c.thisCollider, c.collider, c.relativeVelocity, points);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Step_BoxesLandOnFloorAtOnceAndLater_EachCallbackSeesItsOwnPairPointsAndSpeed(bool reuse)
    {
        Engine.Physics.Physics.reuseCollisionCallbacks = reuse;
        var floor = PhysicsFixtures.Floor();
        var onFloor = floor.AddComponent<Snapshots>();
        var floorCollider = floor.GetComponent<BoxCollider>()!;

        // Two land in the same step, the third, dropped from higher, faster and later.
        float[] xs = [-2f, 0f, 2f];
        float[] drops = [0.3f, 0.3f, 1.5f];
        var boxes = xs.Select((x, i) => PhysicsFixtures.Box(new Vector3(x, drops[i], 0f), name: $"b{i}")).ToArray();
        var onBoxes = boxes.Select(b => b.Node.AddComponent<Snapshots>()).ToArray();
        host.Step(120);

        // Then the floor goes: every pair ends, and an exit carries no points.
        floorCollider.Enabled = false;
        host.Step(5);

        var all = onBoxes.SelectMany(b => b.told).Concat(onFloor.told).ToList();
        Assert.Equal(12, all.Count);
        if (reuse)
        {
            Assert.All(all, t => Assert.Same(all[0].Instance, t.Instance));
        }
        else
        {
            Assert.Equal(all.Count, all.Select(t => t.Instance).Distinct().Count());

            // A kept collision still holds what it was told.
            Assert.All(all, t => Assert.Equal(t.Points, t.Instance.contacts));
        }

        for (var i = 0; i < boxes.Length; i++)
        {
            var boxCollider = boxes[i].GetComponent<BoxCollider>()!;
            var ofBox = onBoxes[i].told;
            Assert.Equal(["enter", "exit"], ofBox.Select(t => t.Kind));
            Assert.All(ofBox, t => Assert.Same(floorCollider, t.Other));
            Assert.All(ofBox, t => Assert.Same(boxCollider, t.Self));
            Assert.NotEmpty(ofBox[0].Points);
            Assert.All(ofBox[0].Points, p => Assert.True(p.normal.Y > 0.99f && MathF.Abs(p.point.X - xs[i]) < 0.15f, $"b{i}: {p}"));
            Assert.Empty(ofBox[1].Points);

            var ofFloor = onFloor.told.Where(t => ReferenceEquals(t.Other, boxCollider)).ToList();
            Assert.Equal(["enter", "exit"], ofFloor.Select(t => t.Kind));
            Assert.All(ofFloor, t => Assert.Same(floorCollider, t.Self));
            Assert.Equal(ofBox[0].Points.Length, ofFloor[0].Points.Length);
            Assert.All(ofFloor[0].Points, p => Assert.True(p.normal.Y < -0.99f && MathF.Abs(p.point.X - xs[i]) < 0.15f, $"floor of b{i}: {p}"));

            // The floor sees the box coming down; the box sees the floor coming up, as fast.
            Assert.True(ofFloor[0].Relative.Y < -1f);
            Assert.Equal(-ofFloor[0].Relative, ofBox[0].Relative);
        }

        // The speeds are each pair's own: the high drop lands at about sqrt(2 g h).
        var speeds = onBoxes.Select(b => b.told[0].Relative.Y).ToArray();
        Assert.Equal(speeds[0], speeds[1], 0.05f);
        Assert.InRange(speeds[2], 4.5f, 5.5f);
        Assert.InRange(speeds[0], 1.5f, 2.5f);
    }
}
