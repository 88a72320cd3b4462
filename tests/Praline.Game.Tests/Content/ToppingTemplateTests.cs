/*
 * Builds each kind of topping from its template and checks it in two ways: by its mesh, material
 * and collider alone, and by dropping copies in a running physics scene. Template makes the
 * prototype inside a separate scene; the drop test then instantiates two copies, one over bare
 * floor and one over a free topping point, and steps the host until they should have settled. The
 * kinds come from the enum, so a newly added one is tested without a change here.
 */
using System.Numerics;
using Praline.Content;
using Praline.Content.Templates;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;
using Praline.Game.Props;

namespace Praline.Game.Tests.Content;

/// <summary>Every kind of topping as the content makes it: few triangles, and still a topping to play with.</summary>
public sealed class ToppingTemplateTests : IDisposable
{
    /// <summary>
    /// The fixed frame time turns step counts into game time: 120 steps are two seconds.
    /// </summary>
    private readonly HeadlessHost host = new(450, 800, 1f / 60f);
    private readonly Scene templates = new("Templates");

    public void Dispose() => host.Dispose();

    public static TheoryData<ToppingKind> Kinds => [.. Enum.GetValues<ToppingKind>()];

    private ToppingInfo Template(ToppingKind kind)
    {
        // The scope ends on return, so the template goes into the templates scene while nodes made
        // later by the test are outside it.
        using var scope = Scene.BuildInto(templates);
        return ToppingTemplates.Topping(kind);
    }

    // An edge (corners welded by position) that only one triangle uses: the mesh does not close.
    private static bool HasOpenEdge(Mesh mesh)
    {
        (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
        // Counts how many triangle sides lie on each edge. Corners are keyed by position rounded
        // to a ten-thousandth, so vertices split for normals or texture coordinates still meet as
        // one corner.
        var uses = new Dictionary<((int, int, int), (int, int, int)), int>();
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var a = Key(mesh.vertices[t[i + k]]);
                // The remainder closes the triangle: after sides 0-1 and 1-2, k = 2 gives side
                // 2-0.
                var b = Key(mesh.vertices[t[i + ((k + 1) % 3)]]);
                // Neighbours with matching winding run along their shared edge in opposite
                // directions, so the ends are sorted to give both the same key.
                var edge = a.CompareTo(b) < 0 ? (a, b) : (b, a);
                uses[edge] = uses.GetValueOrDefault(edge) + 1;
            }
        }

        // Two triangles forming a flat square use the diagonal twice and the four outer edges
        // once, so the square is open; on a closed box each edge is used twice.
        return uses.Values.Any(n => n == 1);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Topping_EveryKind_WithinBudget_OpenOnesDoubleSided_SphereAsWideAsTheMesh(ToppingKind kind)
    {
        var topping = Template(kind);
        var mesh = topping.GetComponent<MeshFilter>()!.sharedMesh!;
        var material = topping.GetComponent<MeshRenderer>()!.sharedMaterial!;
        var sphere = topping.GetComponent<SphereCollider>()!;
        var e = mesh.bounds.Extents;
        // With extents of 0.1, 0.02 and 0.05 this is 0.1, so the sphere's radius must lie between
        // 0.05 and 0.1.
        var widest = MathF.Max(e.X, MathF.Max(e.Y, e.Z));

        Assert.InRange(mesh.triangles.Length / 3, 1, TriangleBudget.Topping);
        // A sheet has no back: seen from below it would vanish.
        if (HasOpenEdge(mesh))
        {
            Assert.True(material.doubleSided, $"{kind} is an open sheet but single-sided");
        }

        // Neither fitted to the thin side (a sphere of no size) nor much wider than the topping.
        Assert.InRange(sphere.radius, 0.5f * widest, widest);
        Assert.True(Vector3.Distance(sphere.center, mesh.bounds.Center) < 0.5f * sphere.radius, $"sphere at {sphere.center}, mesh at {mesh.bounds.Center}");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Topping_EveryKind_LandsOnTheFloorAndSticksToAFreePoint(ToppingKind kind)
    {
        var template = Template(kind);
        // Half a unit down with a box one unit high puts the floor's top at y = 0, so a landed
        // topping's height can be compared directly with its radius.
        var floor = new Node("Floor") { Position = new Vector3(0f, -0.5f, 0f) };
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        var point = Primitives.CreateSphere();
        // Three units to the side, so only the second copy, released straight above it, should
        // meet the point.
        point.Position = new Vector3(3f, 0.3f, 0f);
        point.LocalScale = new Vector3(0.1f);
        point.AddComponent<SphereCollider>();
        var free = point.AddComponent<ToppingPoint>();
        // Both copies start under this node. Sticking moves a topping under its point, so the
        // parent tells the two outcomes apart.
        var parent = new Node("Plate");

        var landed = EngineObject.Instantiate(template);
        landed.InitializeToppingInfo(new Vector3(0f, 1f, 0f), parent);
        var stuck = EngineObject.Instantiate(template);
        stuck.InitializeToppingInfo(new Vector3(3f, 1f, 0f), parent);
        host.Step(120);

        Assert.True(free.isOccupied, $"{kind} never stuck to the point");
        Assert.Same(point, stuck.Node.Parent);
        Assert.Same(parent, landed.Node.Parent);
        // The collider's radius is in the topping's own units, so it is scaled to world size
        // before the height is checked.
        var radius = landed.GetComponent<SphereCollider>()!.radius * landed.Node.LossyScale.X;
        Assert.InRange(landed.Node.Position.Y, 0.5f * radius, 1.5f * radius);
        Assert.True(landed.GetComponent<Rigidbody>()!.velocity.Length() < 0.2f, $"{kind} still moving at {landed.GetComponent<Rigidbody>()!.velocity}");
    }
}
