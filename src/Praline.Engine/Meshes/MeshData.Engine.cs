using Praline.Engine.Rendering;

namespace Praline.Engine.Meshes;

/// <summary>Hands a built shape to the engine.</summary>
public sealed partial class MeshData
{
    /// <summary>A new engine mesh with these arrays (the renderer uploads it when it is first drawn).</summary>
    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name)
        {
            vertices = [.. Positions],
            normals = [.. Normals],
            uv = [.. Uvs],
            triangles = [.. Triangles],
        };
        m.RecalculateBounds();
        return m;
    }
}
