/*
 * Checks the physics world of a scene that the host does not run. Nodes made inside
 * Scene.BuildInto go to that scene, and its world, reached through PhysicsWorld.Of, is queried and
 * stepped by hand. The tests also look at the host scene's world, to show that neither one holds
 * the other's colliders or bodies.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;

namespace Praline.Engine.Tests.Physics;

public sealed class AuthoringSceneTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.02f);
    private readonly Scene scene = new("authoring");

    public void Dispose()
    {
        // The host does not run this scene, so the test disposes of its world itself.
        PhysicsWorld.Of(scene).Dispose();
        host.Dispose();
    }

    [Fact]
    public void Raycast_InSceneThatDoesNotRun_SeesEachColliderAsSoonAsItIsMadeAndPlaced()
    {
        var world = PhysicsWorld.Of(scene);
        using (Scene.BuildInto(scene))
        {
            var target = new Node("coating");
            target.AddComponent<SphereCollider>().radius = 1f;
        }

        // Like making points on a model: each ray lands on the model or on a point made before it.
        var points = new List<Node>();
        for (var i = 0; i < 3; i++)
        {
            // No step runs between placing a sphere and casting the next ray, so the query itself
            // has to see the change. Each sphere is centred on the last hit and sticks out above
            // it: the rays meet coating, point0, then point1.
            Assert.True(world.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
            Assert.Equal(i == 0 ? "coating" : $"point{i - 1}", hit.node.Name);
            using (Scene.BuildInto(scene))
            {
                var point = new Node($"point{i}") { LocalScale = new Vector3(0.1f) };
                point.AddComponent<SphereCollider>();
                point.Position = hit.point;
                points.Add(point);
            }
        }

        Assert.False(PhysicsApiActiveWorldHasColliders());
        // Switching off point2, the topmost, must uncover point1 in the very next query.
        points[^1].GetComponent<SphereCollider>()!.Enabled = false;
        Assert.True(world.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var last));
        Assert.Equal("point1", last.node.Name);
    }

    [Fact]
    public void Step_InSceneThatDoesNotRun_MovesBodiesAndCallsNothing()
    {
        Rigidbody body;
        using (Scene.BuildInto(scene))
        {
            PhysicsFixtures.Floor();
            body = PhysicsFixtures.Box(new Vector3(0f, 1f, 0f));
            body.Node.AddComponent<EventRecorder>();
        }

        var world = PhysicsWorld.Of(scene);
        for (var i = 0; i < 100; i++)
        {
            world.Step(0.02f);
        }

        Assert.InRange(body.Node.Position.Y, 0.085f, 0.1f);
        // The enter callback comes from world.Step alone, and once, though the box goes on resting
        // on the floor.
        Assert.Equal(1, body.Node.GetComponent<EventRecorder>()!.Count("enter"));
        Assert.Equal(0, PhysicsWorld.Of(HeadlessHost.Scene).BodyCount);
    }

    [Fact]
    public void SetParent_NodeMovedFromAuthoringSceneIntoTheGame_LeavesOneWorldForTheOther()
    {
        Node made;
        using (Scene.BuildInto(scene))
        {
            made = new Node("made") { Position = new Vector3(0f, 0f, 3f) };
            made.AddComponent<BoxCollider>();
        }

        var authoring = PhysicsWorld.Of(scene);
        // This query makes sure the authoring world holds the collider before the move, so the
        // zero count later shows a removal.
        Assert.True(authoring.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        var holder = new Node("holder");
        // The holder was made outside BuildInto and so belongs to the host's scene; parenting
        // takes the node there. It sits at the origin, so the collider stays at z = 3.
        made.SetParent(holder);
        host.Step();

        Assert.Equal(0, authoring.ColliderCount);
        Assert.False(authoring.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("made", hit.node.Name);
    }

    private static bool PhysicsApiActiveWorldHasColliders() => PhysicsWorld.Of(HeadlessHost.Scene).ColliderCount > 0;
}
