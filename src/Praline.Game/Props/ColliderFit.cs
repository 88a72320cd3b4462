using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Physics;
using Praline.Engine.Rendering;

namespace Praline.Game.Props;

/// <summary>
/// Shapes the colliders the props add at run time or in authoring to the mesh on their node, the way
/// designers expect a fresh collider on a model to hug it.
/// </summary>
internal static class ColliderFit
{
    public static BoxCollider AddBox(Node node)
    {
        var box = node.AddComponent<BoxCollider>();
        if (MeshOf(node) is { } mesh)
        {
            var b = mesh.bounds;
            box.center = b.Center;
            box.size = b.Size;
        }

        return box;
    }

    /// <summary>A capsule along the mesh's longest axis, as wide as the wider of the two others.</summary>
    public static CapsuleCollider AddCapsule(Node node)
    {
        var capsule = node.AddComponent<CapsuleCollider>();
        if (MeshOf(node) is not { } mesh)
        {
            return capsule;
        }

        var b = mesh.bounds;
        var e = b.Extents;
        var axis = e.X >= e.Y && e.X >= e.Z ? 0 : e.Y >= e.Z ? 1 : 2;
        var (along, radius) = axis switch
        {
            0 => (e.X, MathF.Max(e.Y, e.Z)),
            1 => (e.Y, MathF.Max(e.X, e.Z)),
            _ => (e.Z, MathF.Max(e.X, e.Y)),
        };
        capsule.center = b.Center;
        capsule.direction = axis;
        capsule.radius = radius;
        capsule.height = MathF.Max(2f * along, 2f * radius);
        return capsule;
    }

    public static MeshCollider AddMesh(Node node)
    {
        var collider = node.AddComponent<MeshCollider>();
        if (collider.vertices.Length == 0 && MeshOf(node) is { } mesh)
        {
            collider.SetMesh(mesh.vertices, mesh.triangles);
        }

        return collider;
    }

    private static Mesh? MeshOf(Node node)
    {
        var mesh = node.GetComponent<MeshFilter>()?.sharedMesh;
        return mesh is not null && mesh.vertexCount > 0 && mesh.bounds.Size != Vector3.Zero ? mesh : null;
    }
}
