/*
 * Checks that a collider's physics shape keeps up when its node is scaled, moved or reparented, or
 * its size is set, after the shape already exists. Each test builds nodes in the scene of a fresh
 * headless host, steps it so that the first shape is made, changes something, and then reads the
 * outcome through ray casts, node positions or recorded contact events. Expected distances come
 * from plain geometry: the distance to the collider's centre minus its half extent or radius. The
 * host must exist before any node is made and is disposed after each test.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;
using PhysicsApi = Praline.Engine.Physics.Physics;

namespace Praline.Engine.Tests.Physics;

public sealed class ShapeChangeTests : IDisposable
{
    /// <summary>
    /// At 0.02 s a frame, Step(50) simulates one second; the step counts and expected travel below
    /// rely on this.
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void LocalScale_RestingBoxShrinks_SettlesLowerWithoutNewContact()
    {
        PhysicsFixtures.Floor();
        var box = PhysicsFixtures.Box(new Vector3(0f, 0.3f, 0f), size: 0.4f);
        var onBox = box.Node.AddComponent<EventRecorder>();
        host.Step(150);
        // The box must be at rest first, its centre about half of 0.4 above the floor at y = 0, or
        // the shrinking would be tested on a falling body.
        Assert.InRange(box.Node.Position.Y, 0.18f, 0.2f);

        // Like a piece melting: a little smaller every frame, to a third of its size in four seconds.
        for (var i = 0; i < 200; i++)
        {
            box.Node.LocalScale *= 0.995f;
            host.Step();
        }

        host.Step(50);
        // The scale starts at 1 and ends near 0.995^200 = 0.367, so the half height is about 0.073
        // and the centre must have come down with it.
        var half = 0.2f * box.Node.LocalScale.Y;
        Assert.InRange(box.Node.Position.Y, half - 0.012f, half + 0.002f);
        // Comparing the whole list means that a second enter, from contact lost and regained while
        // shrinking, fails the test.
        Assert.Equal(["enter floor layer 0"], onBox.log);
    }

    // A shrinking collider stops at the thinnest a resting body can be without its middle sinking
    // under what it rests on; one built small keeps its size.
    [Theory]
    [InlineData(1f, 0.4f, 0.2f)]
    [InlineData(1f, 0.01f, Collider.ShrinkFloor / 2f)]
    [InlineData(0.02f, 0.01f, 0.01f)]
    [InlineData(0.02f, 0.001f, 0.01f)]
    public void LocalScale_ShrunkAfterBuilding_StopsAtTheShrinkFloor(float builtScale, float shrunkScale, float halfHeight)
    {
        var node = new Node("piece") { LocalScale = new Vector3(builtScale) };
        node.AddComponent<BoxCollider>();
        // This step builds the shape at builtScale; without it the node would only ever be seen at
        // its shrunk scale.
        host.Step();

        node.LocalScale = new Vector3(shrunkScale);
        host.Step();

        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, out var hit));
        // The unit box is centred on the origin and the ray starts at y = 1. Scale 0.4 gives a top
        // at 0.2 and a distance of 0.8.
        Assert.Equal(1f - halfHeight, hit.distance, 4);
    }

    [Fact]
    public void Size_ChangedAtRunTime_RaysSeeTheNewBox()
    {
        var wall = new Node("wall") { Position = new Vector3(0f, 0f, 5f) };
        var box = wall.AddComponent<BoxCollider>();
        host.Step();
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var before));
        Assert.Equal(4.5f, before.distance, 4);

        box.size = new Vector3(1f, 1f, 4f);

        // No step runs between the change and this ray, so the query itself has to pick up the new
        // size: 5 - 4 / 2 = 3.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var after));
        Assert.Equal(3f, after.distance, 4);
        Assert.Equal(3f, box.bounds.Min.Z, 4);
    }

    [Fact]
    public void LocalPosition_ChildColliderOfBodyMoved_TheBodyShapeFollows()
    {
        var root = new Node("root") { Position = new Vector3(0f, 0f, 5f) };
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var child = new Node("arm");
        child.SetParent(root, worldPositionStays: false);
        child.AddComponent<SphereCollider>().radius = 0.5f;
        host.Step();
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.distance, 3);

        // The sphere's centre goes to z = 5 - 2 = 3, so its near side is at 2.5, while the root
        // holding the body stays put.
        child.LocalPosition = new Vector3(0f, 0f, -2f);
        host.Step();

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(2.5f, hit.distance, 3);
        Assert.Same(body, hit.rigidbody);
    }

    [Fact]
    public void SetParent_ColliderMovedUnderABody_JoinsIt()
    {
        var body = PhysicsFixtures.Box(new Vector3(0f, 5f, 0f));
        body.useGravity = false;
        var loose = new Node("loose") { Position = new Vector3(3f, 5f, 0f) };
        var sphere = loose.AddComponent<SphereCollider>();
        host.Step();
        Assert.Null(sphere.attachedRigidbody);

        // The node keeps its world position here, so the sphere stays at (3, 5, 0), three units to
        // the side of the body.
        loose.SetParent(body.Node);
        host.Step();
        Assert.Same(body, sphere.attachedRigidbody);

        body.velocity = new Vector3(0f, 1f, 0f);
        host.Step(50);
        // One second at 1 m/s lifts the sphere from 5 to about 6, which shows that it is carried
        // by the body; gravity is off so that only the set velocity counts.
        Assert.InRange(loose.Position.Y, 5.9f, 6.05f);
        Assert.True(PhysicsApi.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitY, out var hit));
        Assert.Same(sphere, hit.collider);
    }

    [Fact]
    public void MeshCollider_NonConvexOnDynamicBody_CollidesAsItsHullWithAWarning()
    {
        PhysicsFixtures.Floor();
        var node = new Node("lump") { Position = new Vector3(0f, 1f, 0f) };
        var (vertices, triangles) = PhysicsFixtures.BowlMesh(0.3f, 3, 8, faceInward: true);
        node.AddComponent<MeshCollider>().SetMesh(vertices, triangles);
        node.AddComponent<Rigidbody>();

        host.Step(100);

        // The bowl's lowest point is at its node's origin, so resting on the floor puts the node
        // near y = 0.
        Assert.InRange(node.Position.Y, -0.02f, 0.01f);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("not convex", StringComparison.Ordinal));
    }

    [Fact]
    public void Position_ColliderDeepUnderAMovingRoot_FollowsEveryMove()
    {
        var root = new Node("root");
        var middle = new Node("middle");
        middle.SetParent(root);
        var point = new Node("point") { LocalPosition = new Vector3(0f, 0f, 5f) };
        point.SetParent(middle, worldPositionStays: false);
        point.AddComponent<SphereCollider>().radius = 0.25f;

        // Nothing but the physics reads these nodes between moves.
        for (var i = 1; i <= 20; i++)
        {
            root.LocalPosition = new Vector3(0.1f * i, 0f, 0f);
            host.Step();
        }

        // After 20 moves the sphere is at x = 2, and 5 - 0.25 = 4.75. Lagging one move behind, at
        // x = 1.9, it would be met at about 4.771 and fail.
        Assert.True(PhysicsApi.Raycast(new Vector3(2f, 0f, 0f), Vector3.UnitZ, out var hit));
        Assert.Equal("point", hit.node.Name);
        Assert.Equal(4.75f, hit.distance, 3);
        // The sphere passed through x = 1.5 on move 15; a miss there shows that no shape was left
        // behind.
        Assert.False(PhysicsApi.Raycast(new Vector3(1.5f, 0f, 0f), Vector3.UnitZ, out _));
    }
}
