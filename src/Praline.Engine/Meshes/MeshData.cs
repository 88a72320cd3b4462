using System.Numerics;

namespace Praline.Engine.Meshes;

/// <summary>
/// A triangle mesh in plain arrays, built by the shape generators before it becomes an engine mesh.
/// Triangles run clockwise seen from their front side, so <c>Cross(b - a, c - a)</c> points out of it.
/// </summary>
public sealed partial class MeshData
{
    /// <summary>Vertex positions.</summary>
    public List<Vector3> Positions { get; } = [];

    /// <summary>One normal per vertex.</summary>
    public List<Vector3> Normals { get; } = [];

    /// <summary>One texture coordinate per vertex.</summary>
    public List<Vector2> Uvs { get; } = [];

    /// <summary>Three vertex indices per triangle.</summary>
    public List<int> Triangles { get; } = [];

    /// <summary>Number of vertices.</summary>
    public int VertexCount => Positions.Count;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>Adds one triangle.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        Triangles.Add(a);
        Triangles.Add(b);
        Triangles.Add(c);
    }

    /// <summary>Appends another mesh, placed by a transform.</summary>
    public MeshData Append(MeshData other, Matrix4x4 transform)
    {
        var offset = Positions.Count;
        for (var i = 0; i < other.Positions.Count; i++)
        {
            Positions.Add(Vector3.Transform(other.Positions[i], transform));
            Normals.Add(SafeNormalize(Vector3.TransformNormal(other.Normals[i], transform)));
            Uvs.Add(other.Uvs[i]);
        }

        foreach (var t in other.Triangles)
        {
            Triangles.Add(t + offset);
        }

        return this;
    }

    /// <summary>Appends another mesh unchanged.</summary>
    public MeshData Append(MeshData other) => Append(other, Matrix4x4.Identity);

    /// <summary>A copy moved, turned and scaled by a transform.</summary>
    public MeshData Transformed(Matrix4x4 transform) => new MeshData().Append(this, transform);

    /// <summary>A copy with every vertex moved by <paramref name="delta"/>.</summary>
    public MeshData Translated(Vector3 delta) => Transformed(Matrix4x4.CreateTranslation(delta));

    /// <summary>Axis-aligned extent of the positions (zero for an empty mesh).</summary>
    public (Vector3 Min, Vector3 Max) Extent()
    {
        if (Positions.Count == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var min = Positions[0];
        var max = Positions[0];
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    /// <summary>Triangle count.</summary>
    public int TriangleCount => Triangles.Count / 3;

    internal static Vector3 SafeNormalize(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-8f ? v / l : Vector3.UnitY;
    }
}
