using System.Numerics;
using System.Runtime.CompilerServices;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;
using Praline.Engine.Physics.Internal;

namespace Praline.Engine.Tests.Physics;

/// <summary>
/// Convex mesh colliders cloned from one template share the making of their hull: each body still
/// owns shapes of its own, an edited mesh gets a new hull, and a body weighs what a fresh build gives.
/// </summary>
/// <remarks>
/// Each test's host is a run of its own with a cache of its own; the tests still make vertices of
/// their own (<see cref="Piece"/> with its own salt), so a cache shared too widely shows up too.
/// </remarks>
public sealed class HullSharingTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Instantiate_ManyClonesOfAHullPiece_OneHullMadeAndNoShapeShared()
    {
        var template = Template(Piece(salt: 1f), out var vertices);
        var clones = new List<Rigidbody>();
        for (var i = 0; i < 6; i++)
        {
            var clone = EngineObject.Instantiate(template, new Vector3(i * 0.5f, 1f, 0f), Quaternion.Identity);
            clones.Add(clone.GetComponent<Rigidbody>()!);
        }

        host.Step();

        // Every clone has its own copy of the array, holding the same points: one hull for all.
        Assert.Equal(1, HullCache.MadeFor(vertices));
        var outer = clones.Select(rb => Assert.Single(rb.Node.GetComponent<MeshCollider>()!.Shapes)).ToList();
        var inner = outer.Select(s => HullCache.HullIn(s)!).ToList();
        Assert.All(inner, Assert.NotNull);
        Assert.Equal(outer.Count, outer.Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.Equal(inner.Count, inner.Distinct(ReferenceEqualityComparer.Instance).Count());
        for (var i = 0; i < clones.Count; i++)
        {
            Assert.Same(clones[i].Jitter, outer[i].RigidBody);

            // The copies are the same solid: same volume, centre, inertia and bounds as the first.
            inner[i].CalculateMassInertia(out var inertia, out var centre, out var volume);
            inner[0].CalculateMassInertia(out var inertia0, out var centre0, out var volume0);
            Assert.Equal((inertia0, centre0, volume0), (inertia, centre, volume));
        }

        // They collide as themselves: all fall onto the floor and rest there.
        PhysicsFixtures.Floor();
        host.Step(150);
        Assert.All(clones, rb => Assert.InRange(rb.Node.Position.Y, 0.02f, 0.12f));
    }

    [Fact]
    public async Task BuildOnWorker_TemplateWithAHullPiece_MakesTheHullThereForItsClones()
    {
        var templates = new Scene("templates");
        var mesh = Piece(salt: 9f);
        var template = await SceneManager.BuildOnWorker(templates, "templates", () =>
        {
            var node = new Node("piece");
            var collider = node.AddComponent<MeshCollider>();
            collider.convex = true;
            collider.SetMesh(mesh.Vertices, mesh.Triangles);
            node.AddComponent<Rigidbody>();
            return node;
        });

        // Made on the worker, before anything joined a world; the clones take copies of it.
        Assert.Equal(1, HullCache.MadeFor(mesh.Vertices));
        var clones = Enumerable.Range(0, 3)
            .Select(i => EngineObject.Instantiate(template, new Vector3(i, 1f, 0f), Quaternion.Identity).GetComponent<MeshCollider>()!)
            .ToList();
        host.Step();

        Assert.Equal(1, HullCache.MadeFor(mesh.Vertices));
        Assert.All(clones, c => Assert.NotNull(Assert.Single(c.Shapes).RigidBody));
    }

    [Fact]
    public void SetMesh_VerticesEditedInPlaceAfterTheFirstBuild_GetsANewHullAndWeight()
    {
        var node = new Node("piece") { Position = new Vector3(0f, 1f, 0f) };
        var collider = node.AddComponent<MeshCollider>();
        var (vertices, triangles) = Piece(salt: 2f);
        collider.SetMesh(vertices, triangles);
        collider.convex = true;
        var rb = node.AddComponent<Rigidbody>();
        rb.useGravity = false;
        host.Step();
        var before = rb.Jitter!.InverseInertia;
        var shape = collider.Shapes[0];

        // The same array, its top pulled up: a taller solid turns harder about x and z.
        for (var i = 0; i < vertices.Length; i++)
        {
            if (vertices[i].Y > 0f)
            {
                vertices[i].Y *= 3f;
            }
        }

        collider.SetMesh(vertices, triangles);
        host.Step();

        Assert.NotSame(shape, collider.Shapes[0]);
        Assert.Equal(1, HullCache.MadeFor(vertices));
        var after = rb.Jitter!.InverseInertia;
        Assert.True(after.M11 < before.M11 * 0.8f, $"inverse inertia about x went from {before.M11} to {after.M11}");

        // A body given those points from the start weighs the same (its hull is placed about another
        // centre, so it is made anew and the numbers agree to rounding).
        var fresh = Body(Piece(salt: 2f, tall: true), Vector3.Zero, Quaternion.Identity, Vector3.One, new Vector3(3f, 1f, 0f));
        host.Step();
        Assert.Equal(2, HullCache.MadeFor(vertices));
        Assert.Equal(fresh.Jitter!.Mass, rb.Jitter!.Mass);
        Assert.True(Vector3.Distance(fresh.centerOfMass, rb.centerOfMass) < 1e-6f);
        var (expected, actual) = (fresh.Jitter!.InverseInertia, rb.Jitter!.InverseInertia);
        Assert.True(Math.Abs(expected.M11 - actual.M11) < 1e-3f * expected.M11, $"{expected.M11} against {actual.M11}");
        Assert.True(Math.Abs(expected.M22 - actual.M22) < 1e-3f * expected.M22, $"{expected.M22} against {actual.M22}");
    }

    /// <summary>A collider on the body's node, or on a child moved, turned or scaled in it.</summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 3f)]
    [InlineData(0.3f, 0f, 1f, 4f)]
    [InlineData(0.2f, 40f, 1f, 5f)]
    [InlineData(0f, 0f, 1.7f, 6f)]
    [InlineData(0.1f, 25f, 0.6f, 7f)]
    public void Body_BuiltFromACachedHull_WeighsWhatAFreshBuildDoes(float offset, float degrees, float scale, float salt)
    {
        var at = new Vector3(offset, -offset, 0.5f * offset);
        var turn = Quaternion.CreateFromYawPitchRoll(degrees * MathF.PI / 180f, 0.5f * degrees * MathF.PI / 180f, 0f);
        var place = new Vector3(0f, 1f, 0f);
        var first = Body(Piece(salt), at, turn, new Vector3(scale), place);
        host.Step();
        var vertices = first.Node.GetComponentInChildren<MeshCollider>()!.vertices;
        Assert.Equal(1, HullCache.MadeFor(vertices));
        var weight = (first.Jitter!.Mass, first.Jitter!.InverseInertia, first.centerOfMass);

        // The same body again in the same place (the first one gone): its hull is the first one's.
        first.Node.SetActive(false);
        var second = Body(Piece(salt), at, turn, new Vector3(scale), place);
        host.Step();

        Assert.Equal(1, HullCache.MadeFor(vertices));
        Assert.Equal(weight, (second.Jitter!.Mass, second.Jitter!.InverseInertia, second.centerOfMass));

        // Another placement is another hull: twice the size turns far harder.
        var other = Body(Piece(salt), at, turn, new Vector3(scale * 2f), new Vector3(4f, 1f, 0f));
        host.Step();
        Assert.Equal(2, HullCache.MadeFor(vertices));
        Assert.True(other.Jitter!.InverseInertia.M22 < 0.5f * weight.InverseInertia.M22);
    }

    [Fact]
    public void Take_VerticesNoLongerReferenced_AreNotKeptAlive()
    {
        var gone = TakeAndDrop();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gone.IsAlive, "the cache held on to a vertex array nobody uses any more");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference TakeAndDrop()
    {
        var (vertices, _) = Piece(salt: 8f);
        _ = HullCache.Take(vertices, new ShapeFrame(Vector3.Zero, Quaternion.Identity, Vector3.One));
        Assert.Equal(1, HullCache.MadeFor(vertices));
        return new WeakReference(vertices);
    }

    // A template in a scene of its own, as content keeps them, with a hull piece on a dynamic body.
    private static Node Template((Vector3[] Vertices, int[] Triangles) mesh, out Vector3[] vertices)
    {
        var templates = new Scene("templates");
        using (Scene.BuildInto(templates))
        {
            var template = new Node("piece");
            var collider = template.AddComponent<MeshCollider>();
            collider.SetMesh(mesh.Vertices, mesh.Triangles);
            collider.convex = true;
            template.AddComponent<Rigidbody>();
            vertices = mesh.Vertices;
            return template;
        }
    }

    // A body whose hull collider sits on a child at the given pose and scale.
    private static Rigidbody Body((Vector3[] Vertices, int[] Triangles) mesh, Vector3 at, Quaternion turn, Vector3 scale, Vector3 position)
    {
        var root = new Node("body") { Position = position };
        var child = new Node("hull");
        child.SetParent(root, worldPositionStays: false);
        child.LocalPosition = at;
        child.LocalRotation = turn;
        child.LocalScale = scale;
        var collider = child.AddComponent<MeshCollider>();
        collider.SetMesh(mesh.Vertices, mesh.Triangles);
        collider.convex = true;
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        return rb;
    }

    /// <summary>
    /// A lopsided chunk (a squashed, skewed octagonal prism, 18 points) about 0.2 across; the salt
    /// nudges its points so that no two tests share vertices.
    /// </summary>
    private static (Vector3[] Vertices, int[] Triangles) Piece(float salt, bool tall = false)
    {
        var vertices = new List<Vector3>();
        for (var ring = 0; ring < 2; ring++)
        {
            var y = ring == 0 ? -0.04f : 0.05f * (tall ? 3f : 1f);
            for (var k = 0; k < 8; k++)
            {
                var a = (k * MathF.PI / 4f) + (0.01f * salt);
                var r = (0.1f + (0.02f * (k % 3))) * (ring == 0 ? 1f : 0.8f);
                vertices.Add(new Vector3((r * MathF.Cos(a)) + (ring * 0.02f), y, 0.7f * r * MathF.Sin(a)));
            }
        }

        vertices.Add(new Vector3(0f, -0.05f, 0f));
        vertices.Add(new Vector3(0.01f, 0.06f * (tall ? 3f : 1f), 0f));

        // The sides and caps as triangles; the hull takes only the points.
        var triangles = new List<int>();
        for (var k = 0; k < 8; k++)
        {
            var k1 = (k + 1) % 8;
            triangles.AddRange([k, k1, 8 + k, k1, 8 + k1, 8 + k, 16, k1, k, 17, 8 + k, 8 + k1]);
        }

        return ([.. vertices], [.. triangles]);
    }
}
