using Praline.Engine.Mathematics;

namespace Praline.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its node with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    /// <summary>The mesh drawn (the filter's shared mesh), or none.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (filter is null || filter.IsDestroyed)
            {
                filter = GetComponent<MeshFilter>();
            }

            return filter?.sharedMesh;
        }
    }

    /// <summary>The mesh's box in the node's local space (empty without a mesh).</summary>
    public Bounds localBounds => Mesh?.bounds ?? default;

    /// <inheritdoc />
    public override Bounds bounds
    {
        get
        {
            var m = Mesh;
            return m is null ? new Bounds(Node.Position, default) : m.bounds.Transform(Node.LocalToWorld);
        }
    }
}
