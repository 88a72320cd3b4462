using System.Globalization;
using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Mathematics;
using Praline.Engine.Meshes;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;

namespace Praline.Content.Templates;

/// <summary>Small node builders shared by the template and scene builders.</summary>
public static class Build
{
    /// <summary>An empty node under a parent at a local pose.</summary>
    public static Node Empty(Node? parent, string name, Vector3 position = default, Vector3 euler = default)
    {
        var n = new Node(name);
        if (parent is not null)
        {
            n.SetParent(parent, false);
        }

        n.LocalPosition = position;
        n.LocalRotation = Mathx.Euler(euler);
        return n;
    }

    /// <summary>A node that draws a mesh with a material.</summary>
    public static Node Mesh(Node? parent, string name, Mesh mesh, Material material, Vector3 position = default, Vector3 euler = default,
        bool castShadows = true)
    {
        var n = Empty(parent, name, position, euler);
        n.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = n.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.castShadows = castShadows;
        return n;
    }

    /// <summary>
    /// A node that draws a shape from the mesh library, kept under <paramref name="meshKey"/>, which
    /// names the shape and every value it is built from (<see cref="Key"/>): two shapes under one key
    /// would be one mesh.
    /// </summary>
    public static Node Shape(Node? parent, string name, string meshKey, Func<MeshData> shape, Material material, Vector3 position = default,
        Vector3 euler = default, bool castShadows = true) =>
        Mesh(parent, name, MeshLibrary.Get(meshKey, shape), material, position, euler, castShadows);

    /// <summary>A mesh key from a shape's name and the values it is built from (round-trip exact).</summary>
    public static string Key(string shape, params float[] values) =>
        shape + "(" + string.Join(",", values.Select(v => v.ToString("R", CultureInfo.InvariantCulture))) + ")";

    /// <summary>A box collider with an explicit centre and size.</summary>
    public static BoxCollider Box(Node n, Vector3 center, Vector3 size, bool trigger = false)
    {
        var c = n.AddComponent<BoxCollider>();
        c.center = center;
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>A box collider around the node's own mesh.</summary>
    public static BoxCollider FittedBox(Node n, bool trigger = false)
    {
        var b = n.GetComponent<MeshFilter>()?.sharedMesh?.bounds ?? new Bounds(Vector3.Zero, Vector3.One);
        return Box(n, b.Center, b.Size, trigger);
    }

    /// <summary>A mesh collider from a shape (kept coarse: every triangle takes part in contacts).</summary>
    public static MeshCollider MeshCollider(Node n, MeshData shape, bool convex = false)
    {
        var c = n.AddComponent<MeshCollider>();
        c.convex = convex;
        c.SetMesh([.. shape.Positions], [.. shape.Triangles]);
        return c;
    }
}
