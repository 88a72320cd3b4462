using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Mathematics;
using Praline.Engine.Physics;

namespace Praline.Engine.Tests.Physics;

public sealed class BowlTests : IDisposable
{
    private const float Radius = 0.6f;
    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Step_ThirtyBoxesPouredIntoNonConvexBowl_AllStayInsideWhicheverWayItFaces(bool faceInward)
    {
        var bowl = MakeBowl(faceInward);
        var pieces = Pour(30);

        host.Step(400);
        Assert.All(pieces, p => Assert.True(IsInside(bowl, p.Node.Position), $"{p.Node.Name} at {p.Node.Position} left the bowl"));

        // The pile sleeps as one island, between 2 and 8 s after the pour depending on the order in
        // which Jitter meets the pairs (which shape ids earlier tests used up).
        host.Step(400);
        Assert.All(pieces, p => Assert.True(IsInside(bowl, p.Node.Position), $"{p.Node.Name} at {p.Node.Position} left the bowl"));
        Assert.True(pieces.Count(p => p.IsSleeping()) >= 25, "the pile comes to rest");
    }

    [Fact]
    public void Step_FastPiecesWithContinuousDetection_LandInTheBowlWithoutPassingThroughItsWall()
    {
        var bowl = MakeBowl(faceInward: false);
        Rng.Seed(11);
        var pieces = new List<Rigidbody>();
        for (var i = 0; i < 12; i++)
        {
            // Thrown down from 2 m at 6 m/s: close to 0.2 m a step, more than twice their size.
            var piece = PhysicsFixtures.Box(new Vector3(Rng.Range(-0.2f, 0.2f), 2f, Rng.Range(-0.2f, 0.2f)), size: 0.08f, name: $"piece{i}");
            piece.Node.Rotation = Rng.Rotation;
            piece.collisionDetectionMode = CollisionDetectionMode.Continuous;
            piece.velocity = new Vector3(0f, -6f, 0f);
            pieces.Add(piece);
            host.Step(2);
        }

        host.Step(300);

        Assert.All(pieces, p => Assert.True(IsInside(bowl, p.Node.Position), $"{p.Node.Name} at {p.Node.Position} left the bowl"));
    }

    [Fact]
    public void Convex_VesselMovedAsConvexTriggerAndBack_PiecesRideAndStayInside()
    {
        var bowl = MakeBowl(faceInward: true);
        var holder = new Node("inside");
        holder.SetParent(bowl, worldPositionStays: false);
        var pieces = Pour(12);
        host.Step(300);
        Assert.All(pieces, p => Assert.True(IsInside(bowl, p.Node.Position)));

        // Like the vessel's hop: pieces held kinematic under it, the mesh made a convex trigger while it moves.
        var mesh = bowl.GetComponent<MeshCollider>()!;
        mesh.convex = true;
        mesh.isTrigger = true;
        foreach (var p in pieces)
        {
            p.isKinematic = true;
            p.Node.SetParent(holder);
        }

        var lift = bowl.AddComponent<Lift>();
        host.Step(50);
        lift.Enabled = false;
        Assert.True(Vector3.Distance(new Vector3(1f, 0.5f, 0f), bowl.Position) < 1e-4f);
        Assert.All(pieces, p => Assert.True(IsInside(bowl, p.Node.Position), $"{p.Node.Name} did not ride along"));

        mesh.isTrigger = false;
        mesh.convex = false;
        foreach (var p in pieces)
        {
            p.isKinematic = false;
        }

        host.Step(200);
        Assert.All(pieces, p => Assert.True(IsInside(bowl, p.Node.Position), $"{p.Node.Name} at {p.Node.Position} fell out after the hop"));
    }

    [Fact]
    public void Raycast_FromBelowTheBowl_HitsItsUndersideToo()
    {
        MakeBowl(faceInward: true);
        host.Step();

        // Off the centre vertex, where the faceted bowl's surface is a few millimetres up.
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0.05f, -1f, 0.02f), Vector3.UnitY), out var under));
        Assert.InRange(under.distance, 1.001f, 1.01f);
        Assert.True(under.normal.Y < -0.95f, $"normal {under.normal} faces the ray");

        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0.05f, 1f, 0.02f), -Vector3.UnitY), out var above));
        Assert.InRange(above.distance, 0.99f, 0.999f);
        Assert.True(above.normal.Y > 0.95f, $"normal {above.normal} faces the ray");
    }

    private static Node MakeBowl(bool faceInward)
    {
        var bowl = new Node("bowl") { Layer = 8 };
        var (vertices, triangles) = PhysicsFixtures.BowlMesh(Radius, rings: 8, segments: 24, faceInward);
        bowl.AddComponent<MeshCollider>().SetMesh(vertices, triangles);
        return bowl;
    }

    private List<Rigidbody> Pour(int count)
    {
        Rng.Seed(7);
        var pieces = new List<Rigidbody>();
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3(Rng.Range(-0.15f, 0.15f), 0.5f, Rng.Range(-0.15f, 0.15f));
            var piece = PhysicsFixtures.Box(at, size: 0.08f, name: $"piece{i}");
            piece.Node.Rotation = Rng.Rotation;

            // Small pieces must not travel more than about a third of their size in a step, or they
            // can reach through the bowl's thin wall before a contact stops them.
            piece.maxLinearVelocity = 1.5f;
            pieces.Add(piece);
            if (i % 2 == 1)
            {
                host.Step(3);
            }
        }

        return pieces;
    }

    private static bool IsInside(Node bowl, Vector3 p)
    {
        var centre = bowl.Position + new Vector3(0f, Radius, 0f);
        return Vector3.Distance(p, centre) < Radius && p.Y > bowl.Position.Y - 0.01f && p.Y < centre.Y + 0.2f;
    }

    private sealed class Lift : Behaviour
    {
        protected internal override void FixedUpdate() => Node.Position += new Vector3(0.02f, 0.01f, 0f);
    }
}
