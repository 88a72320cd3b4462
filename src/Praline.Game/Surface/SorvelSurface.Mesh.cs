using System.Numerics;
using Praline.Engine.Core;
using Praline.Engine.Rendering;
using Praline.Engine.Timing;

namespace Sorvel;

/// <remarks>
/// The mesh: one vertex per sample, generated flat at initialisation and owned by the surface. The
/// vertex array is the grid's own, so every height write lands in it at once; a refresh only hands
/// it back to the mesh and recomputes the normals, and runs only while the surface is awake. With
/// <see cref="drawnRadius"/> the mesh holds only the triangles that can show, and the normals are
/// computed from the whole grid's.
/// </remarks>
public sealed partial class SorvelSurface
{
    /// <summary>The node's mesh renderer, looked up and cached on first use; null when there is none.</summary>
    public MeshRenderer? Renderer
    {
        get
        {
            if (!_meshRenderer.Alive())
            {
                _meshRenderer = Node.GetComponent<MeshRenderer>();
            }

            return _meshRenderer;
        }
    }

    /// <summary>The node's mesh holder, looked up and cached on first use; null when there is none.</summary>
    public MeshFilter? MeshFilter
    {
        get
        {
            if (!_meshFilter.Alive())
            {
                _meshFilter = Node.GetComponent<MeshFilter>();
            }

            return _meshFilter;
        }
    }

    /// <summary>The generated mesh; null before the first generation and after <see cref="Uninitialize"/>.</summary>
    public Mesh? GeneratedMesh => mesh;

    /// <summary>
    /// Builds a new flat mesh for the current resolution and extent, computes the sample spacing and
    /// hands the mesh to the mesh holder. Nothing happens without a mesh holder.
    /// </summary>
    public void GenerateMesh()
    {
        var filter = MeshFilter;
        if (filter is null)
        {
            return;
        }

        DestroyMesh();
        mesh = new Mesh("Sorvel surface");
        var rx = grid.ResolutionX;
        var rz = grid.ResolutionZ;
        var vertices = grid.Vertices;
        var normals = new Vector3[rx * rz];
        var uv = new Vector2[rx * rz];
        var triangles = new int[SorvelMeshBuilder.IndexCount(rx, rz)];
        _sampleSizeX = _width / (rx - 1);
        _sampleSizeZ = _depth / (rz - 1);
        grid.SetGeometry(_width, _depth, _sampleSizeX, _sampleSizeZ);
        SorvelMeshBuilder.BuildFlat(rx, rz, _sampleSizeX, _sampleSizeZ, vertices, normals, uv, triangles);
        grid.SyncVertexHeights();

        var drawn = drawnRadius > 0f ? SorvelMeshBuilder.KeepWithin(triangles, uv, new Vector2(0.5f, 0.5f), drawnRadius) : triangles;
        _allTriangles = ReferenceEquals(drawn, triangles) ? null : triangles;
        normalsBuffer = normals;
        mesh.vertices = vertices;
        mesh.normals = normals;
        mesh.uv = uv;
        mesh.triangles = drawn;
        filter.sharedMesh = mesh;
        UpdateMesh();
    }

    /// <summary>Hands the current vertices to the mesh and recomputes its normals (only in play).</summary>
    public void UpdateMesh()
    {
        if (!Application.IsPlaying || mesh is null)
        {
            return;
        }

        mesh.vertices = grid.Vertices;
        if (_allTriangles is null)
        {
            mesh.RecalculateNormals();
            return;
        }

        SorvelMeshBuilder.ComputeNormals(grid.Vertices, _allTriangles, normalsBuffer);
        mesh.normals = normalsBuffer;
    }

    private void DestroyMesh()
    {
        if (mesh is null)
        {
            return;
        }

        mesh.Clear();
        mesh = null;
    }
}
