using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;
using Praline.Engine.Physics.Internal;

namespace Praline.Engine.Tests.Physics;

/// <summary>
/// Non-convex mesh colliders given the very arrays a template worked out ahead share the triangle
/// sheets made for them, each with triangle shapes of its own; an array edited in place gets new ones.
/// </summary>
public sealed class SheetSharingTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public async Task PrepareShapesFor_OnAWorker_ClonesGivenTheArraysJoinWithTheSheetsMadeThere()
    {
        var (vertices, triangles) = PhysicsFixtures.BowlMesh(1f, 6, 12, faceInward: false);
        var templates = new Scene("templates");
        var template = await SceneManager.BuildOnWorker(templates, "templates", () =>
        {
            var node = new Node("coating");
            var full = PhysicsFixtures.BowlMesh(1f, 12, 24, faceInward: false);
            node.AddComponent<MeshCollider>().SetMesh(full.Vertices, full.Triangles);
            node.GetComponent<MeshCollider>()!.PrepareShapesFor(vertices, triangles);
            return node;
        });
        Assert.Equal(1, SheetCache.MadeFor(triangles));

        var clones = Enumerable.Range(0, 2).Select(i =>
        {
            var c = EngineObject.Instantiate(template, new Vector3(i * 3f, 0f, 0f), Quaternion.Identity).GetComponent<MeshCollider>()!;
            c.SetMesh(vertices, triangles);
            return c;
        }).ToList();
        host.Step();

        Assert.Equal(1, SheetCache.MadeFor(triangles));
        var a = clones[0].Shapes;
        var b = clones[1].Shapes;
        Assert.Equal(2 * triangles.Length / 3, a.Count);
        var sheets = a.Select(SheetCache.SheetOf).Distinct().ToList();
        Assert.Equal(2, sheets.Count);
        Assert.Equal(sheets, b.Select(SheetCache.SheetOf).Distinct());
        Assert.Empty(a.Intersect(b));

        // Each collides where it stands: a ray up into the second bowl meets its bottom.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(3.1f, -5f, 0.05f), Vector3.UnitY, out var hit));
        Assert.Same(clones[1], hit.collider);
        Assert.Equal(0f, hit.point.Y, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetMesh_SameArraysEditedInPlace_NewSheetsThatFollowTheEdit(bool twoSided)
    {
        var (vertices, triangles) = PhysicsFixtures.BowlMesh(1f, 6, 12, faceInward: false);
        var collider = new Node("bowl").AddComponent<MeshCollider>();
        collider.twoSided = twoSided;
        collider.SetMesh(vertices, triangles);
        host.Step();
        Assert.Equal((twoSided ? 2 : 1) * triangles.Length / 3, collider.Shapes.Count);
        var first = SheetCache.SheetOf(collider.Shapes[0]);

        // The bowl lifted by one in the same arrays: the ray up from below meets its bottom there.
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i].Y += 1f;
        }

        collider.SetMesh(vertices, triangles);
        host.Step();

        Assert.NotSame(first, SheetCache.SheetOf(collider.Shapes[0]));
        Assert.Equal(1, SheetCache.MadeFor(triangles));
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0.1f, -5f, 0.05f), Vector3.UnitY, out var hit));
        Assert.Equal(1f, hit.point.Y, 1);
    }
}
