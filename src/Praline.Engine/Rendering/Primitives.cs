using Praline.Engine.Core;
using Praline.Engine.Meshes;
using Praline.Engine.Physics;

namespace Praline.Engine.Rendering;

/// <summary>Ready-made nodes with a mesh and a lit white material.</summary>
public static class Primitives
{
    private static Mesh? sphere;
    private static Mesh? cube;
    private static readonly object Gate = new();

    /// <summary>The sphere mesh every primitive sphere shares (diameter 1).</summary>
    public static Mesh SphereMesh
    {
        get
        {
            lock (Gate)
            {
                return sphere ??= Shapes.Sphere(0.5f, 16, 12).ToMesh("Sphere");
            }
        }
    }

    /// <summary>The cube mesh every primitive cube shares (edge 1).</summary>
    public static Mesh CubeMesh
    {
        get
        {
            lock (Gate)
            {
                return cube ??= Shapes.Box(System.Numerics.Vector3.One).ToMesh("Box");
            }
        }
    }

    /// <summary>A new node "Sphere" of diameter 1 with a mesh filter, a mesh renderer and a sphere collider of the same size.</summary>
    public static Node CreateSphere(Material? material = null)
    {
        var node = Create("Sphere", SphereMesh, material);
        node.AddComponent<SphereCollider>().radius = 0.5f;
        return node;
    }

    /// <summary>A new node "Cube" of edge 1 with a mesh filter and a mesh renderer.</summary>
    public static Node CreateCube(Material? material = null) => Create("Cube", CubeMesh, material);

    private static Node Create(string name, Mesh mesh, Material? material)
    {
        var node = new Node(name);
        node.AddComponent<MeshFilter>().sharedMesh = mesh;
        node.AddComponent<MeshRenderer>().sharedMaterial = material ?? new Material(ShaderKind.Lit, null, name);
        return node;
    }
}
