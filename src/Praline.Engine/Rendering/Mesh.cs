using System.Numerics;
using Praline.Engine.Mathematics;

namespace Praline.Engine.Rendering;

/// <summary>
/// Triangle mesh data held on the CPU: positions, normals, texture coordinates, optional vertex
/// colours and one or more triangle lists (sub-meshes, one per material). Triangles whose corners
/// run clockwise seen from outside are front faces.
/// </summary>
/// <remarks>
/// The arrays handed out are the mesh's own (no copies). After changing one in place, assign it
/// back or call <see cref="MarkModified"/> so <see cref="Version"/> moves and the renderer re-uploads.
/// Main thread, except while a detached scene is built on a worker thread that owns the mesh alone.
/// </remarks>
public sealed partial class Mesh
{
    private Vector3[] vertexArray = [];
    private Vector3[] normalArray = [];
    private Vector2[] uvArray = [];
    private Color[] colorArray = [];
    private int[][] subMeshes = [[]];
    private int[]? allTriangles;
    private Bounds localBounds;

    /// <summary>Creates an empty mesh.</summary>
    public Mesh(string name = "Mesh") => this.name = name;

    /// <summary>A name for logs and tools.</summary>
    public string name { get; set; }

    /// <summary>Grows on every change of the data; the renderer re-uploads when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>True once the mesh changed after its first upload: the renderer keeps it in a dynamic buffer.</summary>
    public bool IsDynamic { get; private set; }

    /// <summary>Vertex positions in the mesh's local space. Assigning them recomputes <see cref="bounds"/>.</summary>
    public Vector3[] vertices
    {
        get => vertexArray;
        set
        {
            vertexArray = value ?? [];
            RecalculateBounds();
            Touch();
        }
    }

    /// <summary>Unit vertex normals, one per vertex (or empty: the renderer then computes none and lights flat).</summary>
    public Vector3[] normals
    {
        get => normalArray;
        set
        {
            normalArray = value ?? [];
            Touch();
        }
    }

    /// <summary>Texture coordinates, one per vertex, or empty.</summary>
    public Vector2[] uv
    {
        get => uvArray;
        set
        {
            uvArray = value ?? [];
            Touch();
        }
    }

    /// <summary>Vertex colours multiplied into the material colour, one per vertex, or empty.</summary>
    public Color[] colors
    {
        get => colorArray;
        set
        {
            colorArray = value ?? [];
            Touch();
        }
    }

    /// <summary>Number of vertices.</summary>
    public int vertexCount => vertexArray.Length;

    /// <summary>Number of triangle lists; renderer material i draws list i.</summary>
    public int subMeshCount
    {
        get => subMeshes.Length;
        set
        {
            var n = Math.Max(1, value);
            if (n == subMeshes.Length)
            {
                return;
            }

            var next = new int[n][];
            for (var i = 0; i < n; i++)
            {
                next[i] = i < subMeshes.Length ? subMeshes[i] : [];
            }

            subMeshes = next;
            Touch();
        }
    }

    /// <summary>
    /// Every triangle's three vertex indices, all sub-meshes in order. Setting it makes the mesh a
    /// single sub-mesh. The array read is built once per change; do not modify it.
    /// </summary>
    public int[] triangles
    {
        get
        {
            if (allTriangles is null)
            {
                if (subMeshes.Length == 1)
                {
                    allTriangles = subMeshes[0];
                }
                else
                {
                    var list = new List<int>();
                    foreach (var s in subMeshes)
                    {
                        list.AddRange(s);
                    }

                    allTriangles = [.. list];
                }
            }

            return allTriangles;
        }

        set
        {
            var t = value ?? [];
            CheckTriangles(t);
            subMeshes = [t];
            Touch();
        }
    }

    /// <summary>The box around every vertex in local space, as of the last assignment of <see cref="vertices"/> or <see cref="RecalculateBounds"/>.</summary>
    public Bounds bounds
    {
        get => localBounds;
        set => localBounds = value;
    }

    /// <summary>The triangle list of one sub-mesh (the mesh's own array).</summary>
    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    /// <summary>Sets the triangle list of one sub-mesh (growing the sub-mesh count if needed).</summary>
    public void SetTriangles(int[] tris, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(tris);
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        CheckTriangles(tris);
        if (subMesh >= subMeshes.Length)
        {
            subMeshCount = subMesh + 1;
        }

        subMeshes[subMesh] = tris;
        Touch();
    }

    /// <summary>Tells the mesh its arrays were changed in place.</summary>
    public void MarkModified() => Touch();

    /// <summary>Removes all data.</summary>
    public void Clear()
    {
        vertexArray = [];
        normalArray = [];
        uvArray = [];
        colorArray = [];
        subMeshes = [[]];
        localBounds = default;
        Touch();
    }

    /// <summary>Recomputes <see cref="bounds"/> from the vertices (an empty mesh has empty bounds at the origin).</summary>
    public void RecalculateBounds()
    {
        if (vertexArray.Length == 0)
        {
            localBounds = default;
            return;
        }

        var min = vertexArray[0];
        var max = min;
        for (var i = 1; i < vertexArray.Length; i++)
        {
            min = Vector3.Min(min, vertexArray[i]);
            max = Vector3.Max(max, vertexArray[i]);
        }

        localBounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>A deep copy of the data under another name.</summary>
    public Mesh Copy(string? copyName = null)
    {
        var m = new Mesh(copyName ?? name)
        {
            vertexArray = (Vector3[])vertexArray.Clone(),
            normalArray = (Vector3[])normalArray.Clone(),
            uvArray = (Vector2[])uvArray.Clone(),
            colorArray = (Color[])colorArray.Clone(),
            subMeshes = Array.ConvertAll(subMeshes, s => (int[])s.Clone()),
            localBounds = localBounds,
        };
        return m;
    }

    /// <summary>The renderer marks the mesh uploaded at <paramref name="version"/>; a later change makes it dynamic.</summary>
    internal void NoteUploaded(int version)
    {
        if (UploadedOnce && version != FirstUploadVersion)
        {
            IsDynamic = true;
        }

        if (!UploadedOnce)
        {
            UploadedOnce = true;
            FirstUploadVersion = version;
        }
    }

    private bool UploadedOnce { get; set; }

    private int FirstUploadVersion { get; set; }

    private void Touch()
    {
        allTriangles = null;
        Version++;
    }

    private static void CheckTriangles(int[] t)
    {
        if (t.Length % 3 != 0)
        {
            throw new ArgumentException($"A triangle list holds three indices per triangle; got {t.Length}.", nameof(t));
        }
    }

    /// <inheritdoc />
    public override string ToString() => $"Mesh '{name}' ({vertexArray.Length} vertices, {triangles.Length / 3} triangles)";
}
