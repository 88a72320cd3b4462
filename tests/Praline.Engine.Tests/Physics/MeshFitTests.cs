/*
 * Checks how colliders take their shape from a mesh already on their node. xUnit makes a new
 * instance per test, so each test has its own headless host, which Dispose closes. WithMesh puts a
 * Slab box mesh on a node, a test adds colliders to it, and the results are read from the
 * collider's own fields or by a ray cast after a step.
 */
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Loop;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;
using PhysicsApi = Praline.Engine.Physics.Physics;

namespace Praline.Engine.Tests.Physics;

public sealed class MeshFitTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void AddComponent_OnNodeWithMesh_BoxAndCapsuleAreFittedAroundIt()
    {
        var node = WithMesh("piece", Slab(new Vector3(0.3f, 0.1f, 0.8f), new Vector3(0f, 0.05f, 0f)));

        var box = node.AddComponent<BoxCollider>();
        var capsule = node.AddComponent<CapsuleCollider>();

        Assert.True(Vector3.Distance(new Vector3(0.3f, 0.1f, 0.8f), box.size) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0.05f, 0f), box.center) < 1e-5f);
        // The longest side, 0.8 along z, gives direction 2 and the height; the wider of the other
        // two sides, 0.3, gives the radius 0.15.
        Assert.Equal(2, capsule.direction);
        Assert.Equal(0.8f, capsule.height, 5);
        Assert.Equal(0.15f, capsule.radius, 5);
    }

    [Fact]
    public void Instantiate_TemplateColliderSizedByDesigner_CloneKeepsTheDesignerSize()
    {
        var templates = new Scene("templates");
        Node template;
        using (Scene.BuildInto(templates))
        {
            // A cube with sides of 1 is far from a radius of 0.1, so fitting the clone to its mesh
            // again would show in the assertion.
            template = WithMesh("piece", Slab(new Vector3(1f), Vector3.Zero));
            template.AddComponent<SphereCollider>().radius = 0.1f;
        }

        var clone = EngineObject.Instantiate(template);
        host.Step();

        Assert.Equal(0.1f, clone.GetComponent<SphereCollider>()!.radius);
    }

    [Fact]
    public void MeshCollider_OnNodeWithMesh_TakesItAndFollowsItsChanges()
    {
        var mesh = Slab(new Vector3(2f, 0.2f, 2f), Vector3.Zero);
        var node = WithMesh("coating", mesh);
        var collider = node.AddComponent<MeshCollider>();
        host.Step();

        Assert.Same(mesh, collider.sharedMesh);
        // The slab's top is at y = 0.1, so a ray from y = 5 travels 4.9; raised by 1, it travels
        // 3.9.
        Assert.True(PhysicsApi.Raycast(new Vector3(0.3f, 5f, 0.2f), -Vector3.UnitY, out var hit));
        Assert.Equal(4.9f, hit.distance, 4);

        mesh.vertices = mesh.vertices.Select(v => v + new Vector3(0f, 1f, 0f)).ToArray();
        host.Step();

        Assert.True(PhysicsApi.Raycast(new Vector3(0.3f, 5f, 0.2f), -Vector3.UnitY, out hit));
        Assert.Equal(3.9f, hit.distance, 4);
    }

    [Fact]
    public void CreateSphere_Primitive_HasAHittableColliderOfItsSize()
    {
        var sphere = Primitives.CreateSphere();
        sphere.Position = new Vector3(0f, 0f, 3f);
        host.Step();

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(2.5f, hit.distance, 2);
    }

    private static Node WithMesh(string name, Mesh mesh)
    {
        var node = new Node(name);
        // The mesh has to be in place before a test adds its collider, since the fit is expected
        // from AddComponent itself.
        node.AddComponent<MeshFilter>().sharedMesh = mesh;
        return node;
    }

    /// <summary>A closed box mesh of <paramref name="size"/> around <paramref name="centre"/>, faces outward.</summary>
    private static Mesh Slab(Vector3 size, Vector3 centre)
    {
        var h = size * 0.5f;
        var v = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // The bits of i pick the corner: 1 for +x, 2 for +y, 4 for +z, so i = 5 is (+x, -y,
            // +z). The triangle indices rely on this numbering.
            v[i] = centre + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        }

        // Each face wound so that (b - a) x (c - a) points out.
        int[] t =
        [
            0, 2, 1, 1, 2, 3, // -z
            4, 5, 6, 5, 7, 6, // +z
            0, 1, 4, 1, 5, 4, // -y
            2, 6, 3, 3, 6, 7, // +y
            0, 4, 2, 2, 4, 6, // -x
            1, 3, 5, 3, 7, 5, // +x
        ];
        return new Mesh("slab") { vertices = v, triangles = t };
    }
}
